/*
 * Checks that transforms convert correctly between local and world values, and that world values
 * kept from earlier reads are refreshed after changes anywhere up the parent chain. The smaller
 * tests set up one to three objects and compare with poses worked out by hand. The stale-value
 * test builds a Chain, reads its world values, applies one named change and reads them again. Each
 * time MatchesFromScratch compares the transform's answers with FromScratch, which recomputes them
 * from local values alone. Positions, directions and scales are compared through Near, because
 * float results are rarely exact.
 */
using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Core;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Passes when the distance between the two points is strictly below the tolerance, so the
    /// combined error counts and not each component separately.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public enum PoseChange
    {
        None,
        OwnPosition,
        OwnScale,
        ParentRotation,
        GrandparentPositionThenRead,
    }

    /// <summary>A reader that kept a pose may skip reading it again only while nothing above or at the transform changed.</summary>
    [Theory]
    [InlineData(PoseChange.None, true)]
    [InlineData(PoseChange.OwnPosition, false)]
    [InlineData(PoseChange.OwnScale, false)]
    [InlineData(PoseChange.ParentRotation, false)]
    [InlineData(PoseChange.GrandparentPositionThenRead, false)]
    public void ThePoseVersionTellsWhetherAKeptPoseStillHolds(PoseChange change, bool unchanged)
    {
        using var game = new TestGame();
        var grandparent = game.Create("Grandparent").Transform;
        var parent = game.Create("Parent").Transform;
        parent.SetParent(grandparent);
        var child = game.Create("Child").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        // This read makes the child work out its world pose, so the version taken next belongs to
        // a pose that has really been computed.
        _ = child.Position;
        int version = child.PoseVersion;

        switch (change)
        {
            case PoseChange.OwnPosition: child.LocalPosition = new Vector3(2f, 0f, 0f); break;
            case PoseChange.OwnScale: child.LocalScale = new Vector3(2f); break;
            case PoseChange.ParentRotation: parent.Rotation = Quaternion.CreateFromAxisAngle(WorldAxes.Up, 1f); break;
            case PoseChange.GrandparentPositionThenRead:
                grandparent.Position = new Vector3(0f, 3f, 0f);
                // The extra read brings the child's pose up to date again. The version must still
                // differ afterwards, or a reader holding the older pose would miss the move.
                _ = child.Position;
                break;
        }

        Assert.Equal(unchanged, child.PoseUnchangedSince(version));
        // No pose matches version -1, even when nothing changed, so it can stand for having read
        // nothing yet.
        Assert.False(child.PoseUnchangedSince(-1));
    }

    /// <summary>
    /// The data gives yaw before pitch, while the angles vector takes pitch as X and yaw as Y.
    /// </summary>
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
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, child.Rotation)) > 0.9999f);
        // The world scale stays 1, so the local scale has to absorb the parent's: under a parent
        // scaled by 2 it becomes 0.5.
        Near(Vector3.One, child.LossyScale);

        // A world-space shift of the parent moves the child by the same amount whatever the
        // parent's turn or scale, so x goes from -1 to 0.
        parent.Position += new Vector3(1, 0, 0);
        Near(new Vector3(0, 4, 7), child.Position);

        child.SetParent(null);
        Near(new Vector3(0, 4, 7), child.Position);
        Assert.Null(child.Parent);
        Assert.Contains(child.GameObject, game.Engine.RootObjects);
    }

    /// <summary>
    /// The first three numbers are set and the last three are expected back. Negative angles wrap
    /// upwards (-30 to 330), whole turns drop out (450 to 90) and 360 reads as 0. At a pitch of
    /// -90, yaw and roll turn about the same line, and the test expects both to read as 0.
    /// </summary>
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

        // The direction from (1, 0, 1) is (-4, 4, 0), which climbs at 45 degrees. Up must be
        // perpendicular to forward and so cannot equal the hint; it just has to lean towards it.
        t.LookAt(new Vector3(-3, 4, 1), WorldAxes.Up);
        Near(Vector3.Normalize(new Vector3(-4, 4, 0)), t.Forward);
        Assert.True(Vector3.Dot(t.Up, WorldAxes.Up) > 0f);

        var before = t.Rotation;
        // Looking at its own position gives no direction, so the rotation must stay exactly as it
        // was rather than turn into invalid numbers.
        t.LookAt(t.Position);
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void RotateAroundTurnsPositionAndOrientationAboutTheAxisThroughThePoint()
    {
        using var game = new TestGame();
        var t = game.Create("T").Transform;
        t.Position = new Vector3(2, 1, 0);

        // The offset from the point is (1, 1, 0). The turn makes it (0, 1, -1), and adding the
        // point back gives (1, 1, -1).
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
        // Deactivating the parent leaves the child's own flag alone, which is why the child comes
        // back without being activated itself.
        Assert.Equal((true, false), (child.ActiveSelf, child.ActiveInHierarchy));
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);

        game.Engine.Destroy(parent);
        Assert.False(GameObject.Exists(parent));
        Assert.False(GameObject.Exists(child));
        Assert.Empty(game.Engine.RootObjects);
    }

    /// <summary>A chain Root / Mid / Leaf / Tip beside another root, each turned, moved and scaled.</summary>
    private sealed class Chain
    {
        /// <summary>
        /// Parents are created before the nodes that hang from them. The scales are uniform, so the
        /// chain has no shear, and separate position, rotation and scale describe the same pose as
        /// the matrix. Mid, for example, ends up at (1, 4, 3), because Root's scale of 2 doubles
        /// its offset of 1, with a world scale of 1.
        /// </summary>
        public Chain(TestGame game)
        {
            Root = Node(game, "Root", null, new Vector3(1, 2, 3), new Vector3(0, 30, 0), new Vector3(2f));
            Mid = Node(game, "Mid", Root, new Vector3(0, 1, 0), new Vector3(20, 0, 0), new Vector3(0.5f));
            Leaf = Node(game, "Leaf", Mid, new Vector3(1, 0, 0), new Vector3(0, 0, 10), Vector3.One);
            Tip = Node(game, "Tip", Leaf, new Vector3(0, 0, 2), Vector3.Zero, new Vector3(3f));
            Other = Node(game, "Other", null, new Vector3(5, 0, -5), new Vector3(0, -90, 0), new Vector3(1.5f));
        }

        public Transform Root { get; }
        public Transform Mid { get; }
        public Transform Leaf { get; }
        public Transform Tip { get; }
        public Transform Other { get; }

        public Transform[] All => [Root, Mid, Leaf, Tip, Other];

        private static Transform Node(TestGame game, string name, Transform? parent, Vector3 position, Vector3 euler, Vector3 scale)
        {
            // The parent is given at creation and the local values are set afterwards, so they are
            // relative to that parent and not converted from a world pose.
            var t = game.Engine.CreateObject(name, parent).Transform;
            t.LocalPosition = position;
            t.LocalEulerAngles = euler;
            t.LocalScale = scale;
            return t;
        }
    }

    // Worked out from the local values up the chain on every call, as a reference for the kept values.
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale, Matrix4x4 Matrix) FromScratch(Transform t)
    {
        // System.Numerics treats vectors as rows, so the leftmost matrix applies first: scale,
        // then rotation, then translation. For the same reason the parent's matrix is multiplied
        // on the right below.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        if (t.Parent is null) return (t.LocalPosition, t.LocalRotation, t.LocalScale, local);
        var parent = FromScratch(t.Parent);
        // The local offset is scaled and turned by the parent before the parent's position is
        // added. In the quaternion product the right-hand factor, the local rotation, applies
        // first.
        return (parent.Position + Vector3.Transform(t.LocalPosition * parent.Scale, parent.Rotation),
            Quaternion.Normalize(parent.Rotation * t.LocalRotation), parent.Scale * t.LocalScale, local * parent.Matrix);
    }

    /// <summary>
    /// Compares position, rotation and scale, then the matrix, then a transformed point, since each
    /// could go stale separately.
    /// </summary>
    private static void MatchesFromScratch(Transform t)
    {
        var expected = FromScratch(t);
        Near(expected.Position, t.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(expected.Rotation, t.Rotation)) > 0.99999f, $"{t.Name}: rotation {t.Rotation}, expected {expected.Rotation}");
        Near(expected.Scale, t.LossyScale);
        Near(expected.Position, t.WorldMatrix.Translation);
        // The first three rows hold the transform's scaled axes; the fourth holds the translation,
        // which was compared above.
        for (int row = 0; row < 3; row++)
        {
            var axis = new Vector3(t.WorldMatrix[row, 0], t.WorldMatrix[row, 1], t.WorldMatrix[row, 2]);
            Near(new Vector3(expected.Matrix[row, 0], expected.Matrix[row, 1], expected.Matrix[row, 2]), axis);
        }
        Near(expected.Position + Vector3.Transform(WorldAxes.Forward * expected.Scale, expected.Rotation), t.TransformPoint(WorldAxes.Forward));
    }

    /// <summary>
    /// Each name must match a case in the test's switch, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moved", "root turned", "mid scaled", "mid moved by its world position", "leaf turned by its world rotation",
        "tip reparented keeping its pose", "mid reparented without keeping its pose", "leaf cleared of its parent",
        "other root put over the chain", "root deactivated, moved and activated", "mid deactivated while the root turned",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void WorldValuesReadBeforeAChangeAreNeverStaleAfterIt(string change)
    {
        using var game = new TestGame();
        var chain = new Chain(game);
        // Read everything first, so every world value is kept from before the change.
        foreach (var t in chain.All) MatchesFromScratch(t);

        switch (change)
        {
            case "root moved": chain.Root.LocalPosition += new Vector3(4, -1, 2); break;
            case "root turned": chain.Root.Rotate(WorldAxes.Right, 45f); break;
            case "mid scaled": chain.Mid.LocalScale = new Vector3(0.25f); break;
            case "mid moved by its world position": chain.Mid.Position = new Vector3(-3, 0, 1); break;
            case "leaf turned by its world rotation": chain.Leaf.Rotation = Quaternion.CreateFromAxisAngle(WorldAxes.Up, 1f); break;
            case "tip reparented keeping its pose": chain.Tip.SetParent(chain.Other); break;
            // Without keeping the pose the local values stay as they are, so Mid and the nodes
            // below it jump to new world values under the other root.
            case "mid reparented without keeping its pose": chain.Mid.SetParent(chain.Other, keepWorldPose: false); break;
            case "leaf cleared of its parent": chain.Leaf.SetParent(null); break;
            case "other root put over the chain": chain.Root.SetParent(chain.Other, keepWorldPose: false); break;
            case "root deactivated, moved and activated":
                chain.Root.GameObject.SetActive(false);
                // The move happens while the chain is inactive, so a change made in that state
                // must still reach the nodes below.
                chain.Root.Position = new Vector3(9, 9, 9);
                chain.Root.GameObject.SetActive(true);
                break;
            case "mid deactivated while the root turned":
                // Mid stays inactive to the end, so the check below also reads world values from
                // inactive objects.
                chain.Mid.GameObject.SetActive(false);
                chain.Root.LocalEulerAngles = new Vector3(0, 200, 0);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }

        foreach (var t in chain.All) MatchesFromScratch(t);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseWhenTheOldParentsValuesWereKept()
    {
        using var game = new TestGame();
        var chain = new Chain(game);
        var tipPosition = chain.Tip.Position;
        var tipScale = chain.Tip.LossyScale;

        chain.Tip.SetParent(chain.Other);
        chain.Other.Position += new Vector3(1, 0, 0);

        // Tip must now follow its new parent and no longer its old one. Its world scale of 3 (2 ×
        // 0.5 × 1 × 3) has to survive as well, which takes a local scale of 2 under a parent
        // scaled by 1.5.
        Near(tipPosition + new Vector3(1, 0, 0), chain.Tip.Position);
        Near(tipScale, chain.Tip.LossyScale);
        Assert.Equal(new[] { "Tip" }, chain.Other.Children.Select(c => c.Name));
        Assert.Empty(chain.Leaf.Children);
    }
}
