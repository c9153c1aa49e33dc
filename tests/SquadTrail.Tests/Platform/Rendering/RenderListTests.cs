/*
 * Checks that the draw list follows objects as they are switched, destroyed, pooled or reordered.
 * The tests change the scene and collect it again after each step. Drawn counts meshes by colour,
 * so giving each crate its own colour through Crate tells which of them are listed, and a count
 * above one would reveal a double entry.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Rendering;

/// <summary>Renderers enter and leave the draw list as they are shown and hidden, without a search of the scene.</summary>
public class RenderListTests
{
    private static int Drawn(Engine engine, Color color)
    {
        // A new frame and collector for each count, so nothing left from an earlier collection can
        // be counted.
        var frame = new RenderFrame();
        new RenderCollector().Collect(engine, frame);
        return frame.Meshes.Count(m => m.Color == color);
    }

    private static MeshRenderer Crate(Engine engine, string name, Color color, Transform? parent = null)
    {
        var renderer = engine.CreateObject(name, parent).AddComponent<MeshRenderer>();
        renderer.Materials = [new Material { Color = color }];
        return renderer;
    }

    [Fact]
    public void ARendererIsDrawnExactlyWhileEnabledOnAnActiveObject()
    {
        var engine = new Engine();
        var group = engine.CreateObject("Group");
        var first = Crate(engine, "First", Color.Red, group.Transform);
        var middle = Crate(engine, "Middle", Color.Green);
        var last = Crate(engine, "Last", Color.Blue);
        Assert.Equal((1, 1, 1), (Drawn(engine, Color.Red), Drawn(engine, Color.Green), Drawn(engine, Color.Blue)));

        // Taking one out of the middle keeps the others, and asking twice changes nothing.
        middle.Enabled = false;
        middle.Enabled = false;
        Assert.Equal((1, 0, 1), (Drawn(engine, Color.Red), Drawn(engine, Color.Green), Drawn(engine, Color.Blue)));

        // A parent switched off hides the child; an enable while hidden does not show it.
        group.SetActive(false);
        first.Enabled = false;
        // Enabled again while the group is still off, so the count must stay 0 until the group
        // returns, and must then be 1 and not 2.
        first.Enabled = true;
        Assert.Equal(0, Drawn(engine, Color.Red));
        group.SetActive(true);
        middle.Enabled = true;
        Assert.Equal((1, 1, 1), (Drawn(engine, Color.Red), Drawn(engine, Color.Green), Drawn(engine, Color.Blue)));

        // Destroyed, and once more after the last slot moved into its place.
        engine.Destroy(last.GameObject);
        engine.Destroy(first.GameObject);
        Assert.Equal((0, 1, 0), (Drawn(engine, Color.Red), Drawn(engine, Color.Green), Drawn(engine, Color.Blue)));
        // Already enabled, so this must neither add a second entry nor disturb the one left after
        // the removals.
        middle.Enabled = true;
        Assert.Equal(1, Drawn(engine, Color.Green));
    }

    [Fact]
    public void TemplatesAreNeverDrawnAndPooledCopiesAreDrawnWhileSpawned()
    {
        var engine = new Engine();
        var template = engine.CreateTemplate("Crate");
        template.AddComponent<MeshRenderer>().Materials = [new Material { Color = Color.Red }];
        // Even an explicit enable must not put a template's renderer on the list.
        template.GetComponent<MeshRenderer>()!.Enabled = true;
        Assert.Equal(0, Drawn(engine, Color.Red));

        var copy = engine.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var second = engine.Pool.Spawn(template, Vector3.One, Quaternion.Identity);
        Assert.Equal(2, Drawn(engine, Color.Red));
        engine.Pool.Despawn(copy);
        Assert.Equal(1, Drawn(engine, Color.Red));
        // The pool returns the same object, whose renderer has to go back on the list exactly
        // once.
        Assert.Same(copy, engine.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(2, Drawn(engine, Color.Red));
        // Destroyed while spawned and not returned to the pool, which must take it off the list as
        // well.
        engine.Destroy(second);
        Assert.Equal(1, Drawn(engine, Color.Red));
    }

    [Fact]
    public void CamerasLightsAndCanvasesKeepTheOrderTheyWereAddedIn()
    {
        var engine = new Engine();
        var first = engine.CreateObject("First").AddComponent<Camera>();
        var second = engine.CreateObject("Second").AddComponent<Camera>();
        var lower = engine.CreateObject("Lower").AddComponent<Canvas>();
        var upper = engine.CreateObject("Upper").AddComponent<Canvas>();
        var frame = new RenderFrame();
        var collector = new RenderCollector();

        // A camera switched off and on again does not lose its place to a later one.
        first.GameObject.SetActive(false);
        collector.Collect(engine, frame);
        Assert.Same(second, frame.Camera);
        first.GameObject.SetActive(true);
        collector.Collect(engine, frame);
        Assert.Same(first, frame.Camera);
        // The frame has been filled twice by now, so exactly two canvases also shows that Collect
        // replaces the old contents and does not add to them.
        Assert.Equal([lower, upper], frame.ScreenCanvases);

        // Unlike switching off, destroying gives up the place for good.
        engine.Destroy(first.GameObject);
        collector.Collect(engine, frame);
        Assert.Same(second, frame.Camera);
    }
}
