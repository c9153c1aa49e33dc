using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// A navigation mesh built from footprints: walkable surfaces with obstacles cut out (grow them by
/// the mover's clearance first), and path search over it. The engine's <see cref="NavigationWorld"/>
/// keeps one over the scene's navigation areas; a planner of its own (the automatic player) may build
/// another. Building allocates; searching does not, nor does building again over ground no larger
/// than the largest it was built over (<see cref="Rebuild"/>).
/// </summary>
public sealed class NavMap
{
    private readonly NavPathfinder _pathfinder;

    public NavMap(IReadOnlyList<Footprint> surfaces, IReadOnlyList<Footprint> obstacles, float cellSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        Grid = NavGrid.Build(surfaces, obstacles, cellSize);
        _pathfinder = new NavPathfinder(Grid);
    }

    internal NavGrid Grid { get; }

    /// <summary>Lays the mesh anew over other footprints, in the storage it has when that is big enough.</summary>
    public void Rebuild(IReadOnlyList<Footprint> surfaces, IReadOnlyList<Footprint> obstacles, float cellSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        Grid.Fill(surfaces, obstacles, cellSize);
        _pathfinder.Fit();
    }

    /// <summary>Whether a world point lies on walkable ground.</summary>
    public bool IsWalkable(Vector3 point) => Grid.IsWalkableAt(point);

    /// <summary>
    /// Fills <paramref name="corners"/> with the path's corners from <paramref name="from"/> to
    /// <paramref name="to"/>, the destination last (moved onto the mesh when it is off it); false
    /// when either end is far from the mesh or nothing connects them.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners) => _pathfinder.FindPath(from, to, corners);
}
