using System.Numerics;
using Raylib_cs;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// Indexed round meshes with smooth normals, wound counter-clockwise seen from outside. Shared
/// vertices keep the vertex work per instance small. They are built in memory only, on any thread;
/// the window's thread puts them on the graphics card (raylib's UploadMesh).
/// </summary>
public static unsafe class MeshBuilder
{
    /// <summary>A cylinder of radius 0.5 from y -1 to 1 without caps: two rings of vertices.</summary>
    public static Mesh OpenTube(int sides)
    {
        var mesh = Allocate((sides + 1) * 2, sides * 2);
        for (int i = 0; i <= sides; i++)
        {
            float angle = i * MathF.Tau / sides;
            float x = MathF.Cos(angle), z = MathF.Sin(angle);
            for (int ring = 0; ring < 2; ring++) SetVertex(ref mesh, i * 2 + ring, new Vector3(x * 0.5f, ring == 0 ? -1f : 1f, z * 0.5f), new Vector3(x, 0f, z));
        }
        int t = 0;
        for (int i = 0; i < sides; i++)
        {
            int bottom = i * 2, top = i * 2 + 1, nextBottom = i * 2 + 2, nextTop = i * 2 + 3;
            Triangle(ref mesh, ref t, bottom, top, nextBottom);
            Triangle(ref mesh, ref t, nextBottom, top, nextTop);
        }
        return mesh;
    }

    /// <summary>
    /// A closed cylinder of radius 0.5 from y -1 to 1: the open tube's two rings plus a flat cap at
    /// each end with its own upward or downward normals (raylib's own repeats every vertex per
    /// triangle and splits the sides into stacks, about twelve times the vertices).
    /// </summary>
    public static Mesh Cylinder(int sides)
    {
        int ring = sides + 1;
        var mesh = Allocate(ring * 4 + 2, sides * 4);
        int topCentre = ring * 4, bottomCentre = topCentre + 1;
        for (int i = 0; i <= sides; i++)
        {
            float angle = i * MathF.Tau / sides;
            float x = MathF.Cos(angle), z = MathF.Sin(angle);
            var bottom = new Vector3(x * 0.5f, -1f, z * 0.5f);
            var top = new Vector3(x * 0.5f, 1f, z * 0.5f);
            SetVertex(ref mesh, i * 2, bottom, new Vector3(x, 0f, z));
            SetVertex(ref mesh, i * 2 + 1, top, new Vector3(x, 0f, z));
            SetVertex(ref mesh, ring * 2 + i, top, WorldAxes.Up);
            SetVertex(ref mesh, ring * 3 + i, bottom, -WorldAxes.Up);
        }
        SetVertex(ref mesh, topCentre, WorldAxes.Up, WorldAxes.Up);
        SetVertex(ref mesh, bottomCentre, -WorldAxes.Up, -WorldAxes.Up);
        int t = 0;
        for (int i = 0; i < sides; i++)
        {
            int bottom = i * 2, top = i * 2 + 1, nextBottom = i * 2 + 2, nextTop = i * 2 + 3;
            Triangle(ref mesh, ref t, bottom, top, nextBottom);
            Triangle(ref mesh, ref t, nextBottom, top, nextTop);
            Triangle(ref mesh, ref t, topCentre, ring * 2 + i + 1, ring * 2 + i);
            Triangle(ref mesh, ref t, bottomCentre, ring * 3 + i, ring * 3 + i + 1);
        }
        return mesh;
    }

    /// <summary>A sphere of diameter 1 with <paramref name="sides"/> around its equator and half as many rings.</summary>
    public static Mesh Sphere(int sides)
    {
        int rings = Math.Max(2, sides / 2);
        var polar = new float[rings + 1];
        for (int ring = 0; ring <= rings; ring++) polar[ring] = MathF.PI * ring / rings;
        return RoundCap(sides, polar);
    }

    /// <summary>
    /// The upper half (y ≥ 0) of a sphere of diameter 1, with about a quarter as many rings as sides,
    /// and below its rim a shallow cone to a point inside the tube the dome closes: where the
    /// tube's rim and the dome's do not quite meet (other sides, a slightly other radius), a look
    /// through the slit meets the cone instead of the background.
    /// </summary>
    public static Mesh Dome(int sides)
    {
        int rings = Math.Max(2, (sides + 3) / 4);
        var polar = new float[rings + 1];
        for (int ring = 0; ring <= rings; ring++) polar[ring] = MathF.PI / 2f * ring / rings;
        return RoundCap(sides, polar, new Vector3(0f, -0.15f, 0f));
    }

    /// <summary>
    /// Rings of a sphere of diameter 1 at those angles from its top pole (the first is 0); it closes
    /// when the last is pi, else its last ring is joined to <paramref name="inside"/> when given.
    /// </summary>
    private static Mesh RoundCap(int sides, float[] polarAngles, Vector3? inside = null)
    {
        int rings = polarAngles.Length - 1;
        bool closed = polarAngles[^1] >= MathF.PI;
        int ringVertices = (rings + 1) * (sides + 1);
        int triangles = sides * (rings * 2 - (closed ? 2 : 1)) + (inside is null ? 0 : sides);
        var mesh = Allocate(ringVertices + (inside is null ? 0 : 1), triangles);
        for (int ring = 0; ring <= rings; ring++)
        {
            float y = MathF.Cos(polarAngles[ring]), across = MathF.Sin(polarAngles[ring]);
            for (int i = 0; i <= sides; i++)
            {
                float angle = i * MathF.Tau / sides;
                var normal = new Vector3(across * MathF.Cos(angle), y, across * MathF.Sin(angle));
                SetVertex(ref mesh, ring * (sides + 1) + i, normal * 0.5f, normal);
            }
        }
        int t = 0;
        for (int ring = 0; ring < rings; ring++)
        {
            for (int i = 0; i < sides; i++)
            {
                int a = ring * (sides + 1) + i, d = a + 1, b = a + sides + 1, c = b + 1;
                // Pole rings collapse to a point: one triangle per side there, two elsewhere.
                if (ring > 0) Triangle(ref mesh, ref t, a, d, c);
                if (ring < rings - 1 || !closed) Triangle(ref mesh, ref t, a, c, b);
            }
        }
        if (inside is Vector3 point)
        {
            // Seen only through slits, in the shade: lit as if facing the ground.
            SetVertex(ref mesh, ringVertices, point, -WorldAxes.Up);
            int rim = rings * (sides + 1);
            for (int i = 0; i < sides; i++) Triangle(ref mesh, ref t, rim + i, rim + i + 1, ringVertices);
        }
        return mesh;
    }

    private static Mesh Allocate(int vertices, int triangles)
    {
        if (vertices > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(vertices), vertices, "Mesh indices are 16-bit.");
        var mesh = new Mesh { VertexCount = vertices, TriangleCount = triangles };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort)));
        return mesh;
    }

    private static void SetVertex(ref Mesh mesh, int index, Vector3 position, Vector3 normal)
    {
        int v = index * 3;
        mesh.Vertices[v] = position.X;
        mesh.Vertices[v + 1] = position.Y;
        mesh.Vertices[v + 2] = position.Z;
        mesh.Normals[v] = normal.X;
        mesh.Normals[v + 1] = normal.Y;
        mesh.Normals[v + 2] = normal.Z;
    }

    private static void Triangle(ref Mesh mesh, ref int at, int a, int b, int c)
    {
        mesh.Indices[at++] = (ushort)a;
        mesh.Indices[at++] = (ushort)b;
        mesh.Indices[at++] = (ushort)c;
    }
}
