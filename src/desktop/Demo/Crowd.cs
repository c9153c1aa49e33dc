/*
 * Builds a crowd in which each figure's hue, radius, start angle, speed and centre follow from its
 * index alone, so the same count gives the same crowd.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Demo;

/// <summary>Many walking stickmen in rings round the origin, for benchmarks and stress runs.</summary>
public static class Crowd
{
    public static void Add(Engine engine, int count)
    {
        using (engine.BeginCreation())
        {
            for (int i = 0; i < count; i++)
            {
                var character = engine.CreateObject($"Crowd{i}");
                Stickman.Build(engine, character.Transform);
                var body = character.AddComponent<SkinnedMeshRenderer>();
                // Steps by 0.618 and keeps the fraction, so neighbours differ clearly: 0, 0.618,
                // 0.236, 0.854.
                float hue = i * 0.618034f % 1f;
                body.Materials = [new Material { Color = Hue(hue) }];
                character.AddComponent<Animator>();
                var walker = character.AddComponent<DemoWalker>();
                walker.Radius = 2f + i % 10 * 1.3f;
                walker.StartAngle = i * 137.5f;
                walker.Speed = (i % 2 == 0 ? 1f : -1f) * (1.5f + i % 3 * 0.4f);
                // Integer division puts ten figures on each centre and returns after four: 25
                // gives 2 and z = 12, 40 gives z = 6 again.
                walker.Centre = new Vector3(0f, 0f, 6f + i / 10 % 4 * 3f);
            }
        }
    }

    private static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        // Keeps each channel between 0.25 and 0.95.
        return new Color(0.25f + 0.7f * r, 0.25f + 0.7f * g, 0.25f + 0.7f * b);
    }
}
