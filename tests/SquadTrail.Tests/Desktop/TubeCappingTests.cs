using System.Numerics;
using SquadTrail.Desktop.Rendering;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Desktop;

public class TubeCappingTests
{
    /// <summary>The capped tubes a stickman's draw list makes, in order, and the domes left to draw alone.</summary>
    private static (List<TubeCaps> Capped, int LoneDomes) Walk(RenderFrame frame)
    {
        var items = frame.Meshes.ToArray();
        var capped = new List<TubeCaps>();
        int loneDomes = 0;
        for (int i = 0; i < items.Length; i++)
        {
            int first = i;
            if (TubeCapping.CapsAt(items, ref i) is TubeCaps caps) capped.Add(caps);
            else if (items[first].Shape == DrawShape.Joint) loneDomes++;
        }
        return (capped, loneDomes);
    }

    private static (Engine Engine, StickmanLimbs Limbs, RenderFrame Frame) NewStickman()
    {
        var engine = new Engine();
        var character = engine.CreateObject("Soldier");
        var limbs = Stickman.Build(engine, character.Transform);
        character.AddComponent<SkinnedMeshRenderer>().Materials = [new Material { Color = Color.Blue }, new Material { Color = Color.Red }];
        return (engine, limbs, new RenderFrame());
    }

    [Fact]
    public void EveryDomeOfItsTubesRadiusCapsThatTubeAndOnlyTheKneesStandAlone()
    {
        var (engine, limbs, frame) = NewStickman();
        using (engine)
        {
            // Bent elbows and knees: a dome at the bend caps the upper limb only.
            limbs.LowerArmL.LocalRotation = Quaternion.CreateFromAxisAngle(WorldAxes.Right, -1f);
            limbs.LowerLegR.LocalRotation = Quaternion.CreateFromAxisAngle(WorldAxes.Right, 1.2f);
            new RenderCollector().Collect(engine, frame);
            var (capped, loneDomes) = Walk(frame);

            // Chest and upper arms both ends, lower arms and legs their far ends, upper legs their hips:
            // the knee domes are a little narrower than the thighs, so they are drawn as domes.
            Assert.Equal(
                [TubeCaps.Both, TubeCaps.Both, TubeCaps.Far, TubeCaps.Both, TubeCaps.Far, TubeCaps.Near, TubeCaps.Far, TubeCaps.Near, TubeCaps.Far],
                capped);
            Assert.Equal(2, loneDomes);
        }
    }

    [Theory]
    [InlineData("another colour")]
    [InlineData("moved off the end")]
    [InlineData("wider")]
    [InlineData("facing into the tube")]
    public void ADomeThatDoesNotFitTheTubesEndIsNotACap(string change)
    {
        var (engine, _, frame) = NewStickman();
        using (engine)
        {
            new RenderCollector().Collect(engine, frame);
            var tube = frame.Meshes[1];
            var dome = frame.Meshes[2];
            Assert.True(TubeCapping.Closes(dome, tube, far: true));
            var world = dome.World;
            var changed = change switch
            {
                "another colour" => dome with { Color = Color.Red },
                "moved off the end" => dome with { World = world * Matrix4x4.CreateTranslation(0.01f, 0f, 0f) },
                "wider" => dome with { World = Matrix4x4.CreateScale(1.1f) * world },
                _ => dome with { World = Matrix4x4.CreateRotationZ(MathF.PI) * world },
            };
            Assert.False(TubeCapping.Closes(changed, tube, far: true));
        }
    }
}
