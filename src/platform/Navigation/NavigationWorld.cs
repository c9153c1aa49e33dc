using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// The navigation of one engine: the mesh over the live <see cref="NavSurface"/> and
/// <see cref="NavObstacle"/> areas, path search for agents, and the list of agents that keep apart.
/// The mesh is built at the first path search after the areas changed (a scene load, an area added
/// or switched), so a scene is read once it is complete.
/// </summary>
public sealed class NavigationWorld : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavSurface> _surfaceScratch = new();
    private readonly List<NavObstacle> _obstacleScratch = new();
    private readonly List<Footprint> _surfaces = new();
    private readonly List<Footprint> _obstacles = new();
    private NavGrid? _grid;
    private NavPathfinder? _pathfinder;
    private float _cellSize = 0.5f;
    private float _agentRadius = 0.4f;

    /// <summary>The navigation of <paramref name="engine"/>; add it to the engine as a system.</summary>
    public NavigationWorld(Engine engine) => _engine = engine;

    /// <summary>Edge of a mesh cell in scene units: smaller follows obstacles more closely and costs more memory.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A navigation cell needs a positive size.");
            _cellSize = value;
            MeshChanged();
        }
    }

    /// <summary>How far agents keep their centres from obstacles.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "An agent radius cannot be negative.");
            _agentRadius = value;
            MeshChanged();
        }
    }

    internal IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Whether a world point lies on walkable ground.</summary>
    public bool IsWalkable(Vector3 point) => Grid.IsWalkableAt(point);

    /// <summary>A path from one point to another as its corners, the destination last; false when there is none.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        _ = Grid;
        return _pathfinder!.FindPath(from, to, corners);
    }

    public void OnPhysicsStep(float step) { }

    public void OnAfterFrame() { }

    public void OnSceneUnloaded() => MeshChanged();

    internal NavGrid Grid
    {
        get
        {
            if (_grid is null) Build();
            return _grid!;
        }
    }

    internal void MeshChanged()
    {
        _grid = null;
        _pathfinder = null;
    }

    internal void Add(NavAgent agent) => _agents.Add(agent);

    internal void Remove(NavAgent agent) => _agents.Remove(agent);

    private void Build()
    {
        _surfaceScratch.Clear();
        _obstacleScratch.Clear();
        _engine.FindAll(_surfaceScratch);
        _engine.FindAll(_obstacleScratch);
        _surfaces.Clear();
        _obstacles.Clear();
        foreach (var surface in _surfaceScratch)
        {
            if (surface.IsLive) _surfaces.Add(surface.FootprintOf(0f));
        }
        foreach (var obstacle in _obstacleScratch)
        {
            if (obstacle.IsLive) _obstacles.Add(obstacle.FootprintOf(_agentRadius));
        }
        _grid = NavGrid.Build(_surfaces, _obstacles, _cellSize);
        _pathfinder = new NavPathfinder(_grid);
    }
}
