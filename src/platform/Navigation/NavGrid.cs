using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// The navigation mesh: a grid of square cells over the walkable surfaces, each walkable or not,
/// with the height of the surface it lies on. A cell is walkable when its centre is on a surface
/// and no obstacle, grown by the agents' radius, covers it.
/// </summary>
internal sealed class NavGrid
{
    private bool[] _walkable = [];
    private float[] _height = [];

    public float CellSize { get; private set; }

    public float MinX { get; private set; }

    public float MinZ { get; private set; }

    public int Width { get; private set; }

    public int Depth { get; private set; }

    public int CellCount => Width * Depth;

    public static NavGrid Build(IReadOnlyList<Footprint> surfaces, IReadOnlyList<Footprint> obstacles, float cellSize)
    {
        var grid = new NavGrid();
        grid.Fill(surfaces, obstacles, cellSize);
        return grid;
    }

    /// <summary>
    /// Lays the grid anew over these surfaces and obstacles. Its storage is kept when it is big
    /// enough, so a scene of the same size as the last allocates nothing large.
    /// </summary>
    public void Fill(IReadOnlyList<Footprint> surfaces, IReadOnlyList<Footprint> obstacles, float cellSize)
    {
        CellSize = cellSize;
        if (surfaces.Count == 0)
        {
            (MinX, MinZ, Width, Depth) = (0f, 0f, 0, 0);
            return;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var surface in surfaces)
        {
            var bounds = surface.Bounds();
            minX = MathF.Min(minX, bounds.MinX);
            minZ = MathF.Min(minZ, bounds.MinZ);
            maxX = MathF.Max(maxX, bounds.MaxX);
            maxZ = MathF.Max(maxZ, bounds.MaxZ);
        }
        MinX = minX;
        MinZ = minZ;
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
        if (_walkable.Length < CellCount)
        {
            // With room to grow: levels tend to come longer one after another.
            int capacity = CellCount + CellCount / 2;
            _walkable = new bool[capacity];
            _height = new float[capacity];
        }
        else
        {
            Array.Clear(_walkable, 0, CellCount);
            Array.Clear(_height, 0, CellCount);
        }
        // Each area only visits the cells under its own box.
        foreach (var surface in surfaces)
        {
            Visit(surface, cell =>
            {
                // The highest surface under a cell is the ground agents stand on.
                if (!_walkable[cell] || surface.Center.Y > _height[cell]) _height[cell] = surface.Center.Y;
                _walkable[cell] = true;
            });
        }
        foreach (var obstacle in obstacles) Visit(obstacle, cell => _walkable[cell] = false);
    }

    private void Visit(in Footprint area, Action<int> action)
    {
        var bounds = area.Bounds();
        int x0 = Math.Max(0, (int)MathF.Floor((bounds.MinX - MinX) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((bounds.MinZ - MinZ) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((bounds.MaxX - MinX) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((bounds.MaxZ - MinZ) / CellSize));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var center = CenterOf(x, z);
                if (area.Contains(center.X, center.Z)) action(z * Width + x);
            }
        }
    }

    public bool IsWalkable(int cell) => _walkable[cell];

    public float HeightOf(int cell) => _height[cell];

    public int X(int cell) => cell % Width;

    public int Z(int cell) => cell / Width;

    /// <summary>The cell under a world point, or -1 outside the grid.</summary>
    public int CellAt(Vector3 point)
    {
        int x = (int)MathF.Floor((point.X - MinX) / CellSize);
        int z = (int)MathF.Floor((point.Z - MinZ) / CellSize);
        return x < 0 || z < 0 || x >= Width || z >= Depth ? -1 : z * Width + x;
    }

    public bool IsWalkableAt(Vector3 point)
    {
        int cell = CellAt(point);
        return cell >= 0 && _walkable[cell];
    }

    /// <summary>The centre of a cell on its ground.</summary>
    public Vector3 CenterOf(int cell) => CenterOf(X(cell), Z(cell)) with { Y = _height[cell] };

    /// <summary>The walkable cell nearest to a point, searching rings of cells out to <paramref name="maxRings"/>; -1 if none.</summary>
    public int NearestWalkable(Vector3 point, int maxRings)
    {
        int cx = (int)MathF.Floor((point.X - MinX) / CellSize);
        int cz = (int)MathF.Floor((point.Z - MinZ) / CellSize);
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int ring = 0; ring <= maxRings && best < 0; ring++)
        {
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                for (int x = cx - ring; x <= cx + ring; x++)
                {
                    bool onRing = Math.Abs(x - cx) == ring || Math.Abs(z - cz) == ring;
                    if (!onRing || x < 0 || z < 0 || x >= Width || z >= Depth) continue;
                    int cell = z * Width + x;
                    if (!_walkable[cell]) continue;
                    var center = CenterOf(x, z);
                    float distance = (center.X - point.X) * (center.X - point.X) + (center.Z - point.Z) * (center.Z - point.Z);
                    if (distance < bestDistance)
                    {
                        bestDistance = distance;
                        best = cell;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Whether the straight line between two points crosses only walkable cells.</summary>
    public bool IsClear(Vector3 from, Vector3 to)
    {
        float length = MathF.Sqrt((to.X - from.X) * (to.X - from.X) + (to.Z - from.Z) * (to.Z - from.Z));
        int samples = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.25f)));
        for (int i = 0; i <= samples; i++)
        {
            float t = (float)i / samples;
            if (!IsWalkableAt(new Vector3(from.X + (to.X - from.X) * t, 0f, from.Z + (to.Z - from.Z) * t))) return false;
        }
        return true;
    }

    private Vector3 CenterOf(int x, int z) => new(MinX + (x + 0.5f) * CellSize, 0f, MinZ + (z + 0.5f) * CellSize);
}
