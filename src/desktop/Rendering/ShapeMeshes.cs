using System.Numerics;
using Raylib_cs;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>Which ends of a tube carry a round cap: the near one (local -y), the far one (+y) or both.</summary>
internal enum TubeCaps
{
    Near = 1,
    Far = 2,
    Both = 3,
}

/// <summary>
/// The unit shapes on the graphics card, built to the sizes <see cref="PrimitiveMesh"/> promises.
/// Spheres, joint domes, tubes and cylinders come in several levels of detail, chosen by size on screen; the
/// rest have one mesh each. Meshes are known by an id, the batch key of the instanced draws.
/// Tubes also come with round caps on one end or both, for a limb and the joint domes that close it.
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    private readonly float[] _sphereLimits, _tubeLimits, _cylinderLimits;

    /// <summary>Radius of each unit shape's bounding sphere about its origin.</summary>
    private static readonly float[] UnitBound = new float[Enum.GetValues<DrawShape>().Length];

    /// <summary>Radius of a capped tube's bounding sphere in its longest axis: half its length and a cap.</summary>
    private const float CappedTubeBound = 1.5f;

    private readonly List<Mesh> _meshes = new();

    /// <summary>Sides of each mesh around its axis; 0 for the box, plane and cone.</summary>
    private readonly List<int> _sides = new();
    private readonly int _cornerLitSides;
    private readonly int[] _firstCapped = new int[3];
    private readonly int[] _first = new int[Enum.GetValues<DrawShape>().Length];
    private readonly int _cappedEnd;
    private bool _uploaded;

    static ShapeMeshes()
    {
        UnitBound[(int)DrawShape.Box] = MathF.Sqrt(3f) / 2f;
        UnitBound[(int)DrawShape.Sphere] = 0.5f;
        UnitBound[(int)DrawShape.Joint] = 0.5f;
        UnitBound[(int)DrawShape.Cylinder] = MathF.Sqrt(1.25f);
        UnitBound[(int)DrawShape.Tube] = MathF.Sqrt(1.25f);
        UnitBound[(int)DrawShape.Plane] = MathF.Sqrt(0.5f);
        UnitBound[(int)DrawShape.Cone] = 1f;
    }

    /// <summary>Builds the meshes in memory, on any thread; <see cref="Upload"/> puts them on the graphics card.</summary>
    public ShapeMeshes(RoundSides sides)
    {
        _sphereLimits = RoundDetail.Limits(sides.Sphere);
        _tubeLimits = RoundDetail.Limits(sides.Tube);
        _cylinderLimits = RoundDetail.Limits(sides.Cylinder);
        _cornerLitSides = sides.CornerLitUpTo;
        // Raylib's own box, plane and cone are made and uploaded in one go, at the upload.
        Reserve(DrawShape.Box);
        Reserve(DrawShape.Plane);
        Reserve(DrawShape.Cone);
        AddLevels(DrawShape.Sphere, sides.Sphere, MeshBuilder.Sphere);
        AddLevels(DrawShape.Joint, sides.Sphere, MeshBuilder.Dome);
        AddLevels(DrawShape.Tube, sides.Tube, MeshBuilder.OpenTube);
        AddLevels(DrawShape.Cylinder, sides.Cylinder, MeshBuilder.Cylinder);
        foreach (var ends in (ReadOnlySpan<TubeCaps>)[TubeCaps.Near, TubeCaps.Far, TubeCaps.Both])
        {
            _firstCapped[(int)ends - 1] = _meshes.Count;
            foreach (int count in sides.Tube) Add(MeshBuilder.CappedTube(count, near: ends != TubeCaps.Far, far: ends != TubeCaps.Near), count);
        }
        _cappedEnd = _meshes.Count;
    }

    /// <summary>Puts every mesh on the graphics card: once, on the window's thread.</summary>
    public void Upload()
    {
        if (_uploaded) throw new InvalidOperationException("The shape meshes are on the graphics card already.");
        _uploaded = true;
        for (int i = 0; i < _meshes.Count; i++)
        {
            var mesh = _meshes[i];
            if (mesh.VertexCount == 0) continue;
            Raylib.UploadMesh(ref mesh, false);
            _meshes[i] = mesh;
        }
        _meshes[_first[(int)DrawShape.Box]] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[_first[(int)DrawShape.Plane]] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[_first[(int)DrawShape.Cone]] = Raylib.GenMeshCone(0.5f, 1f, 20);
    }

    private void Reserve(DrawShape shape)
    {
        _first[(int)shape] = _meshes.Count;
        Add(default, 0);
    }

    private void Add(Mesh mesh, int sides)
    {
        _meshes.Add(mesh);
        _sides.Add(sides);
    }

    private void AddLevels(DrawShape shape, int[] sides, Func<int, Mesh> build)
    {
        _first[(int)shape] = _meshes.Count;
        foreach (int count in sides) Add(build(count), count);
    }

    public Mesh this[int id] => _meshes[id];

    /// <summary>True for the plane, the one mesh with faces on one side only.</summary>
    public bool IsOneSided(int id) => id == _first[(int)DrawShape.Plane];

    /// <summary>
    /// True for the round meshes of so few sides that their shapes are a few pixels across: they are
    /// lit at their corners (see <see cref="LitShader"/>), and a pixel between only blends them.
    /// </summary>
    public bool IsLitAtCorners(int id) => _sides[id] is > 0 && _sides[id] <= _cornerLitSides;

    /// <summary>True for the tubes with round caps, which the lighting shader draws by a path of their own.</summary>
    public bool IsCappedTube(int id) => id >= _firstCapped[0] && id < _cappedEnd;

    /// <summary>The mesh of a tube with caps on those ends, given its radius in pixels (as for a tube).</summary>
    public int PickCappedTube(TubeCaps ends, float radiusPixels) => _firstCapped[(int)ends - 1] + RoundDetail.Pick(_tubeLimits, radiusPixels);

    /// <summary>The bounding radius of a tube drawn with caps.</summary>
    public static float CappedTubeBoundingRadius(in MeshDraw tube) => CappedTubeBound * MaxAxis(tube.World);

    /// <summary>The mesh to draw a shape with, given the radius of its round part in pixels.</summary>
    public int Pick(DrawShape shape, float radiusPixels) => shape switch
    {
        DrawShape.Sphere or DrawShape.Joint => _first[(int)shape] + RoundDetail.Pick(_sphereLimits, radiusPixels),
        DrawShape.Tube => _first[(int)shape] + RoundDetail.Pick(_tubeLimits, radiusPixels),
        DrawShape.Cylinder => _first[(int)shape] + RoundDetail.Pick(_cylinderLimits, radiusPixels),
        _ => _first[(int)shape],
    };

    /// <summary>The radius of the sphere around an item's origin that holds all of it.</summary>
    public static float BoundingRadius(in MeshDraw item) => UnitBound[(int)item.Shape] * MaxAxis(item.World);

    /// <summary>The radius of an item's round part (a sphere's, a tube's cross-section) in scene units.</summary>
    public static float RoundRadius(in MeshDraw item) =>
        0.5f * MathF.Sqrt(MathF.Max(AxisSquared(item.World, 0), AxisSquared(item.World, 2)));

    /// <summary>The world matrix of an item as raylib wants it for that shape's mesh (transposed, not mirrored).</summary>
    public static Matrix4x4 InstanceMatrix(in MeshDraw item) => Matrix4x4.Transpose(item.World);

    private static float MaxAxis(in Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(AxisSquared(m, 0), MathF.Max(AxisSquared(m, 1), AxisSquared(m, 2))));

    private static float AxisSquared(in Matrix4x4 m, int row) => row switch
    {
        0 => m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        1 => m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23,
        _ => m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33,
    };

    public unsafe void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            if (_uploaded) Raylib.UnloadMesh(mesh);
            else
            {
                // Built but never uploaded (the window did not open): only the memory to free, and no GL to ask.
                Raylib.MemFree(mesh.Vertices);
                Raylib.MemFree(mesh.Normals);
                Raylib.MemFree(mesh.Indices);
            }
        }
        _meshes.Clear();
        _sides.Clear();
    }
}
