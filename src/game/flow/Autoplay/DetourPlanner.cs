using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// Finds the way to a goal round a level's walls with the navigation path search: a map over the
/// ground round the start, the goal and the walls, with every wall grown by a clearance cut out.
/// The next waypoint is the first corner of the path; the search runs again once the mover has gone
/// a cell's width from where it last searched, or has reached that corner.
/// </summary>
public sealed class DetourPlanner
{
    private const float CellSize = 0.5f;
    /// <summary>Open ground beyond the outermost wall, start and goal, so a way round the end of a wall exists.</summary>
    private const float Border = 8f;

    private readonly float _clearance;
    private readonly List<Footprint> _ground = new(1);
    private readonly List<Footprint> _obstacles = new();
    private readonly List<Vector3> _path = new();
    private NavMap? _map;
    private bool _searched;
    private Vector2 _searchedFrom;
    private Vector2 _searchedGoal;
    private Vector2 _waypoint;

    /// <param name="clearance">How far the mover's centre keeps from a wall: its radius and a margin.</param>
    public DetourPlanner(float clearance)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(clearance);
        _clearance = clearance;
    }

    /// <summary>Builds the map again for these walls (a new level), round the start and the goal.</summary>
    public void SetWalls(IReadOnlyList<Footprint> walls, Vector2 from, Vector2 goal)
    {
        float minX = MathF.Min(from.X, goal.X), maxX = MathF.Max(from.X, goal.X);
        float minZ = MathF.Min(from.Y, goal.Y), maxZ = MathF.Max(from.Y, goal.Y);
        _obstacles.Clear();
        for (int i = 0; i < walls.Count; i++)
        {
            var grown = walls[i].Grow(_clearance);
            _obstacles.Add(grown);
            var bounds = grown.Bounds();
            minX = MathF.Min(minX, bounds.MinX);
            minZ = MathF.Min(minZ, bounds.MinZ);
            maxX = MathF.Max(maxX, bounds.MaxX);
            maxZ = MathF.Max(maxZ, bounds.MaxZ);
        }
        _ground.Clear();
        var centre = new Vector3((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f);
        _ground.Add(new Footprint(centre, 0f, (maxX - minX) * 0.5f + Border, (maxZ - minZ) * 0.5f + Border));
        if (_map is null) _map = new NavMap(_ground, _obstacles, CellSize);
        else _map.Rebuild(_ground, _obstacles, CellSize);
        _searched = false;
    }

    /// <summary>The point to steer at next: the goal when the way is clear or no map is set, else the path's first corner.</summary>
    public Vector2 NextWaypoint(Vector2 from, Vector2 goal)
    {
        if (_map is null) return goal;
        const float near = CellSize * CellSize;
        if (_searched && goal == _searchedGoal && Vector2.DistanceSquared(from, _searchedFrom) < near && Vector2.DistanceSquared(from, _waypoint) > near)
        {
            return _waypoint;
        }
        _searched = true;
        _searchedFrom = from;
        _searchedGoal = goal;
        bool found = _map.FindPath(new Vector3(from.X, 0f, from.Y), new Vector3(goal.X, 0f, goal.Y), _path);
        _waypoint = found ? new Vector2(_path[0].X, _path[0].Z) : goal;
        return _waypoint;
    }
}
