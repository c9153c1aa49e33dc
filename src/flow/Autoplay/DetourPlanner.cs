using System.Numerics;

namespace SquadTrail.Game;

/// <summary>An obstacle's footprint on the ground: an axis-aligned rectangle in world x and z.</summary>
public readonly record struct Footprint(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public Footprint Inflate(float margin) => new(MinX - margin, MinZ - margin, MaxX + margin, MaxZ + margin);

    public bool Contains(Vector2 point) => point.X > MinX && point.X < MaxX && point.Y > MinZ && point.Y < MaxZ;

    /// <summary>The fraction along the segment where it first enters the rectangle, or null when it misses.</summary>
    public float? Entry(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float enter = 0f, leave = 1f;
        if (!Clip(from.X, d.X, MinX, MaxX, ref enter, ref leave)) return null;
        if (!Clip(from.Y, d.Y, MinZ, MaxZ, ref enter, ref leave)) return null;
        return enter;
    }

    private static bool Clip(float start, float delta, float min, float max, ref float enter, ref float leave)
    {
        if (MathF.Abs(delta) < 1e-9f) return start > min && start < max;
        float a = (min - start) / delta, b = (max - start) / delta;
        if (a > b) (a, b) = (b, a);
        enter = MathF.Max(enter, a);
        leave = MathF.Min(leave, b);
        return enter < leave;
    }
}

/// <summary>
/// Picks the next point to steer at on the way to a goal: the goal itself when the way is clear,
/// otherwise the nearer open corner of the first obstacle in the way (inflated by a clearance).
/// </summary>
public static class DetourPlanner
{
    public static Vector2 NextWaypoint(Vector2 from, Vector2 goal, IReadOnlyList<Footprint> obstacles, float clearance)
    {
        var target = goal;
        // A detour corner can itself be blocked by a neighbour; a few rounds settle it.
        for (int round = 0; round < 4; round++)
        {
            var blocker = FirstBlocker(from, target, obstacles, clearance);
            if (blocker is not { } box) return target;
            target = BestCorner(from, goal, box, box.Inflate(-0.5f));
        }
        return target;
    }

    private static Footprint? FirstBlocker(Vector2 from, Vector2 to, IReadOnlyList<Footprint> obstacles, float clearance)
    {
        Footprint? best = null;
        float nearest = float.MaxValue;
        // By index: a foreach over the interface would box an enumerator every call.
        for (int i = 0; i < obstacles.Count; i++)
        {
            var grown = obstacles[i].Inflate(clearance);
            // Already inside the grown box (brushing past a corner): it is not in the way ahead.
            if (grown.Contains(from)) continue;
            if (grown.Entry(from, to) is { } entry && entry < nearest)
            {
                nearest = entry;
                best = grown.Inflate(0.5f);
            }
        }
        return best;
    }

    private static Vector2 BestCorner(Vector2 from, Vector2 goal, Footprint box, Footprint solid)
    {
        Span<Vector2> corners =
        [
            new(box.MinX, box.MinZ), new(box.MaxX, box.MinZ), new(box.MinX, box.MaxZ), new(box.MaxX, box.MaxZ),
        ];
        var best = corners[0];
        float bestCost = float.MaxValue;
        foreach (var corner in corners)
        {
            // Corners behind the mover are no detour.
            if (Vector2.Dot(corner - from, goal - from) <= 0f) continue;
            // Only corners in plain sight: the way to a far corner runs through the box.
            if (solid.Entry(from, corner) is not null) continue;
            float cost = Vector2.Distance(from, corner) + Vector2.Distance(corner, goal);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = corner;
            }
        }
        return best;
    }
}
