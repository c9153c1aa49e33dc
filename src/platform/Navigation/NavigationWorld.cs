using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// The navigation of one engine: the mesh over the live <see cref="NavSurface"/> and
/// <see cref="NavObstacle"/> areas, path search for agents, and the agents that keep apart, sorted into a grid of ground cells so
/// that each finds the ones it overlaps without reading them all.
/// The mesh is built at the first path search after the areas changed (a scene load, an area added
/// or switched), so a scene is read once it is complete.
/// </summary>
public sealed class NavigationWorld : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<NavAgent> _agents = new();
    private readonly AgentGrid _agentGrid = new();
    private readonly List<NavSurface> _surfaceScratch = new();
    private readonly List<NavObstacle> _obstacleScratch = new();
    private readonly List<Footprint> _surfaces = new();
    private readonly List<Footprint> _obstacles = new();
    private NavMap? _map;
    private bool _stale = true;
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

    /// <summary>Indices into <see cref="Agents"/> of the agents that may overlap one standing at <paramref name="position"/>.</summary>
    internal AgentGrid.Nearby AgentsNear(Vector3 position)
    {
        _agentGrid.FillIfStale(_agents, _engine.Time.FrameCount);
        return _agentGrid.Near(position);
    }

    /// <summary>An agent grew: the grid's cells must be wide enough for it.</summary>
    internal void AgentRadiusChanged() => _agentGrid.MarkStale();

    /// <summary>Whether a world point lies on walkable ground.</summary>
    public bool IsWalkable(Vector3 point) => Map.IsWalkable(point);

    /// <summary>A path from one point to another as its corners, the destination last; false when there is none.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners) => Map.FindPath(from, to, corners);

    public void OnPhysicsStep(float step) { }

    public void OnAfterFrame() { }

    public void OnSceneUnloaded() => MeshChanged();

    internal NavGrid Grid => Map.Grid;

    private NavMap Map => _stale || _map is null ? Build() : _map;

    internal void MeshChanged() => _stale = true;

    internal void Add(NavAgent agent)
    {
        _agents.Add(agent);
        _agentGrid.MarkStale();
    }

    internal void Remove(NavAgent agent)
    {
        _agents.Remove(agent);
        _agentGrid.MarkStale();
    }

    private NavMap Build()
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
        _stale = false;
        // The map keeps its storage from scene to scene: a new one for every level made large arrays each time.
        if (_map is null) _map = new NavMap(_surfaces, _obstacles, _cellSize);
        else _map.Rebuild(_surfaces, _obstacles, _cellSize);
        return _map;
    }
}
