using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Core;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 30f, 2f)]
    [InlineData(-45f, 180f, 0.5f)]
    public void SettingAndClearingAParentKeepsTheWorldPose(float yaw, float pitch, float scale)
    {
        using var game = new TestGame();
        var parent = game.Create("Parent").Transform;
        parent.Position = new Vector3(3, 1, -2);
        parent.EulerAnglesDegrees = new Vector3(pitch, yaw, 0);
        parent.LocalScale = new Vector3(scale);
        var child = game.Create("Child").Transform;
        child.Position = new Vector3(-1, 4, 7);
        child.EulerAnglesDegrees = new Vector3(10, 20, 30);
        var rotation = child.Rotation;

        child.SetParent(parent);
        Near(new Vector3(-1, 4, 7), child.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, child.Rotation)) > 0.9999f);
        Near(Vector3.One, child.LossyScale);

        parent.Position += new Vector3(1, 0, 0);
        Near(new Vector3(0, 4, 7), child.Position);

        child.SetParent(null);
        Near(new Vector3(0, 4, 7), child.Position);
        Assert.Null(child.Parent);
        Assert.Contains(child.GameObject, game.Engine.RootObjects);
    }

    [Theory]
    [InlineData(-90f, 0f, 0f, 270f, 0f, 0f)]
    [InlineData(0f, 450f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, -30f, -10f, 0f, 330f, 350f)]
    [InlineData(0f, 360f, 0f, 0f, 0f, 0f)]
    [InlineData(20f, 200f, 40f, 20f, 200f, 40f)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        using var game = new TestGame();
        var t = game.Create("T").Transform;
        t.EulerAnglesDegrees = new Vector3(x, y, z);

        var read = t.EulerAnglesDegrees;

        foreach (var angle in new[] { read.X, read.Y, read.Z }) Assert.InRange(angle, 0f, 359.9999f);
        Near(new Vector3(ex, ey, ez), read, 1e-2f);
    }

    [Fact]
    public void AYawOf90TurnsForwardOntoPlusX()
    {
        using var game = new TestGame();
        var t = game.Create("T").Transform;
        t.EulerAnglesDegrees = new Vector3(0, 90, 0);
        Near(WorldAxes.Right, t.Forward);
        Near(-WorldAxes.Forward, t.Right);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetWithUpNearTheHint()
    {
        using var game = new TestGame();
        var t = game.Create("T").Transform;
        t.Position = new Vector3(1, 0, 1);

        t.LookAt(new Vector3(1, 0, 5), WorldAxes.Up);
        Near(WorldAxes.Forward, t.Forward);
        Near(WorldAxes.Up, t.Up);

        t.LookAt(new Vector3(-3, 4, 1), WorldAxes.Up);
        Near(Vector3.Normalize(new Vector3(-4, 4, 0)), t.Forward);
        Assert.True(Vector3.Dot(t.Up, WorldAxes.Up) > 0f);

        var before = t.Rotation;
        t.LookAt(t.Position);
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void RotateAroundTurnsPositionAndOrientationAboutTheAxisThroughThePoint()
    {
        using var game = new TestGame();
        var t = game.Create("T").Transform;
        t.Position = new Vector3(2, 1, 0);

        t.RotateAround(new Vector3(1, 0, 0), WorldAxes.Up, 90f);

        // Seen from above, +90 about +y turns +z onto +x, so +x goes to -z.
        Near(new Vector3(1, 1, -1), t.Position);
        Near(WorldAxes.Right, t.Forward);
        Assert.Equal(90f, t.EulerAnglesDegrees.Y, 2);
    }

    [Fact]
    public void ActiveInHierarchyFollowsTheParentsAndDestroyEndsExistence()
    {
        using var game = new TestGame();
        var parent = game.Create("Parent");
        var child = game.Engine.CreateObject("Child", parent.Transform);

        parent.SetActive(false);
        Assert.Equal((true, false), (child.ActiveSelf, child.ActiveInHierarchy));
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);

        game.Engine.Destroy(parent);
        Assert.False(GameObject.Exists(parent));
        Assert.False(GameObject.Exists(child));
        Assert.Empty(game.Engine.RootObjects);
    }
}
