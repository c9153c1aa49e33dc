/*
 * Checks what RenderCollector puts into a RenderFrame: the parts of a stickman, the visible
 * objects, the shadows, and the camera and light to use. The tests build a small engine scene,
 * collect it and examine the frame's lists without drawing anything. One test covers DebugDraw
 * instead, whose lines age as the engine steps. Row reads a part's axes from its world matrix for
 * the geometry checks.
 */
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
        // The second material colours only the head, so counting red meshes finds the head and
        // nothing else.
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
        // A leg hanging down along -Y and turned -90 degrees about X points along +Z, which puts
        // the knee one upper leg length ahead of the hip. The 0.01 allows for rounding.
        Assert.Contains(frame.Meshes, m => m.Shape == DrawShape.Joint && m.World.Translation.Z > Stickman.UpperLegLength - 0.01f);
    }

    [Fact]
    public void HiddenThingsAreLeftOutAndTheFirstCameraAndLightAreUsed()
    {
        using var engine = new Engine();
        // Created before the second camera, because the first one added is the one the frame must
        // use.
        var camera = engine.CreateObject("Camera").AddComponent<Camera>();
        engine.CreateObject("Second Camera").AddComponent<Camera>();
        var light = engine.CreateObject("Sun").AddComponent<DirectionalLight>();
        var shown = engine.CreateObject("Crate").AddComponent<MeshRenderer>();
        var hidden = engine.CreateObject("Hidden").AddComponent<MeshRenderer>();
        // Hidden by its object here, while the next one is hidden by its own Enabled flag; both
        // must be missing from the box count.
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
        // The capsule is drawn as one tube with a sphere at each end, hence one and two.
        Assert.Equal((1, 2), (frame.Meshes.Count(m => m.Shape == DrawShape.Tube), frame.Meshes.Count(m => m.Shape == DrawShape.Sphere)));
        // Two labels exist, but the one without text adds nothing to draw.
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
        // The scale alone shapes the box. A longest side of 2 still casts a shadow, while 3.2 is
        // already too long even when the box is only 0.5 deep.
        box.Transform.LocalScale = new Vector3(x, y, z);
        var frame = new RenderFrame();
        new RenderCollector().Collect(engine, frame);
        Assert.Equal(casts ? 1 : 0, frame.Shadows.Count);
    }

    /// <summary>
    /// Asks for a new line in every frame, so lines that were not cleared would show up as a
    /// growing count.
    /// </summary>
    private sealed class Sketcher : Behaviour
    {
        protected internal override void OnFrame() => DebugDraw.Line(Engine, Vector3.Zero, WorldAxes.Right, Color.Yellow);
    }

    [Fact]
    public void DebugLinesLastTheirTimeAndDoNotPileUpWhenNobodyDrawsThem()
    {
        using var engine = TestGame.CreateEngine();
        var debug = engine.GetSystem<DebugDraw>()!;
        engine.CreateObject("Sketcher").AddComponent<Sketcher>();
        engine.Step(0.1f);
        // Added after the first step, so its 0.25 seconds run down to 0.15, 0.05 and then below
        // zero over the next three steps. Together with the sketcher's line that gives 2, 2, 1.
        debug.Add(Vector3.Zero, WorldAxes.Up, Color.Red, seconds: 0.25f);

        // Each frame's one-frame line is there after its frame, the lasting line until its time is over.
        var counts = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            engine.Step(0.1f);
            counts.Add(debug.Lines.Count);
        }
        Assert.Equal(new[] { 2, 2, 1, 1, 1 }, counts);
    }

    /// <summary>Rest pose, a bent knee and elbow, a turned and bigger character.</summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(70f, -80f, 1f)]
    [InlineData(-30f, 100f, 2f)]
    public void EveryTubeEndIsClosedByADomeThatFacesOutOfIt(float kneeDegrees, float elbowDegrees, float scale)
    {
        var engine = new Engine();
        var character = engine.CreateObject("Soldier");
        var limbs = Stickman.Build(engine, character.Transform);
        character.AddComponent<SkinnedMeshRenderer>();
        character.Transform.LocalScale = new Vector3(scale);
        // The turn and the scale make sure that the checks hold in world space and not only for an
        // upright character of normal size.
        character.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(WorldAxes.Up, 0.7f);
        limbs.LowerLegL.LocalRotation = Quaternion.CreateFromAxisAngle(WorldAxes.Right, kneeDegrees * MathF.PI / 180f);
        limbs.LowerArmR.LocalRotation = Quaternion.CreateFromAxisAngle(WorldAxes.Right, elbowDegrees * MathF.PI / 180f);
        limbs.UpperArmL.LocalRotation = Quaternion.CreateFromAxisAngle(WorldAxes.Forward, 1.2f);
        var frame = new RenderFrame();
        new RenderCollector().Collect(engine, frame);

        // A mirrored matrix would turn a part's faces inside out.
        Assert.All(frame.Meshes, m => Assert.True(m.World.GetDeterminant() > 0f, $"{m.Shape} is mirrored"));
        // Row 2 of a tube's matrix is its long axis and reaches from the middle to one end, so
        // middle plus and minus half are the two ends. For a joint the same row is the way its
        // dome faces.
        var tubes = frame.Meshes.Where(m => m.Shape == DrawShape.Tube).Select(m => (Middle: m.World.Translation, Half: Row(m.World, 2))).ToList();
        var joints = frame.Meshes.Where(m => m.Shape == DrawShape.Joint).Select(m => (Centre: m.World.Translation, Facing: Row(m.World, 2))).ToList();
        // Positions come from different matrix products, so they are compared with a small
        // tolerance and not for equality.
        static bool At(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        foreach (var (middle, half) in tubes)
        {
            Assert.Contains(joints, j => At(j.Centre, middle + half));
            Assert.Contains(joints, j => At(j.Centre, middle - half));
        }
        foreach (var (centre, facing) in joints)
        {
            // Where a tube ends the dome carries on past it; where one only starts, it faces back.
            var ending = tubes.Where(t => At(t.Middle + t.Half, centre)).ToList();
            // At a knee the upper leg ends and the lower leg starts, so the dome must face along
            // the upper leg. A joint where no tube ends must face against the tubes that start
            // there.
            if (ending.Count > 0) Assert.All(ending, t => Assert.True(Vector3.Dot(facing, t.Half) > 0f));
            else Assert.All(tubes.Where(t => At(t.Middle - t.Half, centre)), t => Assert.True(Vector3.Dot(facing, t.Half) < 0f));
        }

        // Thickness follows the character's size, as its length does.
        var chest = frame.Meshes.First(m => m.Shape == DrawShape.Tube);
        // Row 1 runs across the tube and its length is the full thickness: 0.2025 at scale 1 and
        // 0.405 at scale 2.
        Assert.Equal(0.075f * 1.35f * 2f * scale, Row(chest.World, 1).Length(), 4);
        var head = Assert.Single(frame.Meshes, m => m.Shape == DrawShape.Sphere);
        Assert.Equal(Stickman.HeadRadius * 2f * scale, Row(head.World, 1).Length(), 4);
    }

    /// <summary>
    /// Rows are counted from 1, as in the matrix field names. With the row vectors of
    /// System.Numerics, each row is where a local axis ends up in the world, scale included, so its
    /// length is a size and its direction a facing.
    /// </summary>
    private static Vector3 Row(Matrix4x4 m, int row) => row switch
    {
        1 => new Vector3(m.M11, m.M12, m.M13),
        2 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };
}
