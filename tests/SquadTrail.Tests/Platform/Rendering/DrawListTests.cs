using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Rendering;

public class DrawListTests
{
    [Fact]
    public void AStickmanIsDrawnAsCapsulesThatFollowItsLimbs()
    {
        using var engine = new Engine();
        var character = engine.CreateObject("Soldier");
        var limbs = Stickman.Build(engine, character.Transform);
        var body = character.AddComponent<SkinnedMeshRenderer>();
        body.Materials = [new Material { Color = Color.Blue }, new Material { Color = Color.Red }];
        var frame = new RenderFrame();
        new RenderCollector().Collect(engine, frame);

        // Nine limbs, a tube each; a sphere on each of the fourteen joints and ends; the head.
        Assert.Equal(9, frame.Meshes.Count(m => m.Shape == DrawShape.Tube));
        Assert.Equal(14, frame.Meshes.Count(m => m.Shape == DrawShape.Joint));
        var head = Assert.Single(frame.Meshes, m => m.Color == Color.Red);
        Assert.Equal(limbs.Head.Position, head.World.Translation);
        Assert.Single(frame.Shadows);

        // A leg swung forward puts its knee sphere in front of the hips.
        limbs.UpperLegR.LocalRotation = Quaternion.CreateFromAxisAngle(WorldAxes.Right, -MathF.PI / 2f);
        new RenderCollector().Collect(engine, frame);
        Assert.Contains(frame.Meshes, m => m.Shape == DrawShape.Joint && m.World.Translation.Z > Stickman.UpperLegLength - 0.01f);
    }

    [Fact]
    public void HiddenThingsAreLeftOutAndTheFirstCameraAndLightAreUsed()
    {
        using var engine = new Engine();
        var camera = engine.CreateObject("Camera").AddComponent<Camera>();
        engine.CreateObject("Second Camera").AddComponent<Camera>();
        var light = engine.CreateObject("Sun").AddComponent<DirectionalLight>();
        var shown = engine.CreateObject("Crate").AddComponent<MeshRenderer>();
        var hidden = engine.CreateObject("Hidden").AddComponent<MeshRenderer>();
        hidden.GameObject.SetActive(false);
        var off = engine.CreateObject("Off").AddComponent<MeshRenderer>();
        off.Enabled = false;
        var capsule = engine.CreateObject("Pill").AddComponent<MeshRenderer>();
        capsule.Mesh = PrimitiveMesh.Capsule;
        engine.CreateObject("Label").AddComponent<TextMesh>().Text = "FINISH";
        engine.CreateObject("Empty label").AddComponent<TextMesh>();
        engine.CreateObject("Bar").AddComponent<Canvas>().Mode = CanvasMode.WorldSpace;

        var frame = new RenderFrame();
        new RenderCollector().Collect(engine, frame);
        Assert.Same(camera, frame.Camera);
        Assert.Same(light, frame.Light);
        Assert.Equal(1, frame.Meshes.Count(m => m.Shape == DrawShape.Box));
        Assert.Equal((1, 2), (frame.Meshes.Count(m => m.Shape == DrawShape.Tube), frame.Meshes.Count(m => m.Shape == DrawShape.Sphere)));
        Assert.Single(frame.Texts);
        Assert.Single(frame.WorldCanvases);
        Assert.Empty(frame.ScreenCanvases);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(2f, 1f, 1.5f, true)]
    [InlineData(0.6f, 0.7f, 120f, false)]
    [InlineData(3.2f, 1.4f, 0.5f, false)]
    [InlineData(8f, 1f, 8f, false)]
    public void OnlyCompactThingsCastABlobShadow(float x, float y, float z, bool casts)
    {
        using var engine = new Engine();
        var box = engine.CreateObject("Box");
        box.AddComponent<MeshRenderer>();
        box.Transform.LocalScale = new Vector3(x, y, z);
        var frame = new RenderFrame();
        new RenderCollector().Collect(engine, frame);
        Assert.Equal(casts ? 1 : 0, frame.Shadows.Count);
    }

    private sealed class Sketcher : Behaviour
    {
        protected internal override void OnFrame() => DebugDraw.Line(Engine, Vector3.Zero, Vector3.UnitX, Color.Yellow);
    }

    [Fact]
    public void DebugLinesLastTheirTimeAndDoNotPileUpWhenNobodyDrawsThem()
    {
        using var engine = TestGame.CreateEngine();
        var debug = engine.GetSystem<DebugDraw>()!;
        engine.CreateObject("Sketcher").AddComponent<Sketcher>();
        engine.Step(0.1f);
        debug.Add(Vector3.Zero, Vector3.UnitY, Color.Red, seconds: 0.25f);

        // Each frame's one-frame line is there after its frame, the lasting line until its time is over.
        var counts = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            engine.Step(0.1f);
            counts.Add(debug.Lines.Count);
        }
        Assert.Equal(new[] { 2, 2, 1, 1, 1 }, counts);
    }
}
