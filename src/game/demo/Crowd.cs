/*
 * Derives each walker's colour, ring, start angle and speed from its index alone, so equal counts
 * give equal crowds. Add builds the figures, with AddStage and Hue as its helpers. After that
 * nothing here runs: each DemoWalker moves its own figure.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game.Demo;

/// <summary>
/// Many walking stickmen in rings, for benchmarks and stress runs. Into a scene without a camera
/// (or no scene) it brings a camera, a sun and ground of its own, so the crowd is seen.
/// </summary>
public static class Crowd
{
    public static void Add(Engine engine, int count)
    {
        // DemoWalker reads Radius and StartAngle in OnFirstEnable, so they must be set before that
        // runs.
        using (engine.BeginCreation())
        {
            var cameras = new List<Camera>();
            engine.FindAll(cameras);
            // Only a missing camera counts: a scene with a camera but no light or ground gets
            // neither.
            if (cameras.Count == 0) AddStage(engine);
            for (int i = 0; i < count; i++)
            {
                var character = engine.CreateObject($"Crowd{i}");
                Stickman.Build(engine, character.Transform);
                var body = character.AddComponent<SkinnedMeshRenderer>();
                float hue = i * 0.618034f % 1f;
                body.Materials = [new Material { Color = Hue(hue) }];
                character.AddComponent<Animator>();
                var walker = character.AddComponent<DemoWalker>();
                walker.Radius = 2f + i % 10 * 1.3f;
                walker.StartAngle = i * 137.5f;
                // Index and ring (i % 10) share parity, so walkers on one ring all turn the same
                // way.
                walker.Speed = (i % 2 == 0 ? 1f : -1f) * (1.5f + i % 3 * 0.4f);
                // Each ten walkers share a centre, at z 6, 9, 12 or 15; walker 40 is back at 6.
                walker.Centre = new Vector3(0f, 0f, 6f + i / 10 % 4 * 3f);
            }
        }
    }

    private static void AddStage(Engine engine)
    {
        var camera = engine.CreateObject("Crowd Camera");
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0f, 16f, -12f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 9f));
        var sun = engine.CreateObject("Crowd Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.EulerAnglesDegrees = new Vector3(52f, -32f, 0f);
        var ground = engine.CreateObject("Crowd Ground");
        var plane = ground.AddComponent<MeshRenderer>();
        plane.Mesh = PrimitiveMesh.Plane;
        plane.CastShadows = false;
        plane.Materials = [new Material { Color = new Color(0.53f, 0.83f, 0.4f), Glossiness = 0f }];
        ground.Transform.LocalScale = new Vector3(80f, 1f, 80f);
    }

    /// <summary>
    /// Expects h from 0 to 1; channels stay within 0.25 to 0.95, so 0 gives (0.95, 0.25, 0.25).
    /// </summary>
    private static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Color(0.25f + 0.7f * r, 0.25f + 0.7f * g, 0.25f + 0.7f * b);
    }
}
