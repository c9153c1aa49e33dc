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
        var mesh = Allocate(sides * 2, sides * 2);
        for (int i = 0; i < sides; i++)
        {
            var (x, z) = Around(i, sides);
            for (int ring = 0; ring < 2; ring++) SetVertex(ref mesh, i * 2 + ring, new Vector3(x * 0.5f, ring == 0 ? -1f : 1f, z * 0.5f), new Vector3(x, 0f, z));
        }
        int t = 0;
        for (int i = 0; i < sides; i++)
        {
            int next = (i + 1) % sides;
            int bottom = i * 2, top = i * 2 + 1, nextBottom = next * 2, nextTop = next * 2 + 1;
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
        var mesh = Allocate(sides * 4 + 2, sides * 4);
        int topCentre = sides * 4, bottomCentre = topCentre + 1;
        for (int i = 0; i < sides; i++)
        {
            var (x, z) = Around(i, sides);
            var bottom = new Vector3(x * 0.5f, -1f, z * 0.5f);
            var top = new Vector3(x * 0.5f, 1f, z * 0.5f);
            SetVertex(ref mesh, i * 2, bottom, new Vector3(x, 0f, z));
            SetVertex(ref mesh, i * 2 + 1, top, new Vector3(x, 0f, z));
            SetVertex(ref mesh, sides * 2 + i, top, WorldAxes.Up);
            SetVertex(ref mesh, sides * 3 + i, bottom, -WorldAxes.Up);
        }
        SetVertex(ref mesh, topCentre, WorldAxes.Up, WorldAxes.Up);
        SetVertex(ref mesh, bottomCentre, -WorldAxes.Up, -WorldAxes.Up);
        int t = 0;
        for (int i = 0; i < sides; i++)
        {
            int next = (i + 1) % sides;
            int bottom = i * 2, top = i * 2 + 1, nextBottom = next * 2, nextTop = next * 2 + 1;
            Triangle(ref mesh, ref t, bottom, top, nextBottom);
            Triangle(ref mesh, ref t, nextBottom, top, nextTop);
            Triangle(ref mesh, ref t, topCentre, sides * 2 + next, sides * 2 + i);
            Triangle(ref mesh, ref t, bottomCentre, sides * 3 + i, sides * 3 + next);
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
    /// The upper half (y ≥ 0) of a sphere of diameter 1, with a quarter as many rings as sides (rounded
    /// up: a ring's step is then no coarser than a side's, so the profile keeps the outline's accuracy),
    /// and below its rim a shallow cone to a point inside the tube the dome closes: where the
    /// tube's rim and the dome's do not quite meet (other sides, a slightly other radius), a look
    /// through the slit meets the cone instead of the background.
    /// </summary>
    public static Mesh Dome(int sides)
    {
        int rings = (sides + 3) / 4;
        var polar = new float[rings + 1];
        for (int ring = 0; ring <= rings; ring++) polar[ring] = MathF.PI / 2f * ring / rings;
        return RoundCap(sides, polar, new Vector3(0f, -0.15f, 0f));
    }

    /// <summary>
    /// Rings of a sphere of diameter 1 at those angles from its top pole (the first is 0); it closes
    /// when the last is pi, else its last ring is joined to <paramref name="inside"/> when given.
    /// A pole is one vertex and a ring has one per side: with no texture to wrap there is no seam
    /// to repeat vertices along, and every vertex kept is shaded once per instance.
    /// </summary>
    private static Mesh RoundCap(int sides, float[] polarAngles, Vector3? inside = null)
    {
        int rings = polarAngles.Length - 1;
        bool closed = polarAngles[^1] >= MathF.PI;
        int fullRings = closed ? rings - 1 : rings;
        int bottomPole = 1 + fullRings * sides;
        int vertices = bottomPole + (closed ? 1 : 0);
        int triangles = sides * (rings * 2 - (closed ? 2 : 1)) + (inside is null ? 0 : sides);
        var mesh = Allocate(vertices + (inside is null ? 0 : 1), triangles);
        SetVertex(ref mesh, 0, WorldAxes.Up * 0.5f, WorldAxes.Up);
        if (closed) SetVertex(ref mesh, bottomPole, -WorldAxes.Up * 0.5f, -WorldAxes.Up);
        for (int ring = 1; ring <= fullRings; ring++)
        {
            float y = MathF.Cos(polarAngles[ring]), across = MathF.Sin(polarAngles[ring]);
            for (int i = 0; i < sides; i++)
            {
                var (x, z) = Around(i, sides);
                var normal = new Vector3(across * x, y, across * z);
                SetVertex(ref mesh, RingVertex(ring, i, sides), normal * 0.5f, normal);
            }
        }
        int t = 0;
        for (int i = 0; i < sides; i++)
        {
            int next = (i + 1) % sides;
            Triangle(ref mesh, ref t, 0, RingVertex(1, next, sides), RingVertex(1, i, sides));
            for (int ring = 1; ring < fullRings; ring++)
            {
                int a = RingVertex(ring, i, sides), d = RingVertex(ring, next, sides), b = RingVertex(ring + 1, i, sides), c = RingVertex(ring + 1, next, sides);
                Triangle(ref mesh, ref t, a, d, c);
                Triangle(ref mesh, ref t, a, c, b);
            }
            if (closed) Triangle(ref mesh, ref t, RingVertex(fullRings, i, sides), RingVertex(fullRings, next, sides), bottomPole);
        }
        if (inside is Vector3 point)
        {
            // Seen only through slits, in the shade: lit as if facing the ground.
            SetVertex(ref mesh, vertices, point, -WorldAxes.Up);
            for (int i = 0; i < sides; i++) Triangle(ref mesh, ref t, RingVertex(rings, i, sides), RingVertex(rings, (i + 1) % sides, sides), vertices);
        }
        return mesh;
    }

    /// <summary>The vertex of side <paramref name="i"/> on ring <paramref name="ring"/> (from 1; the top pole is vertex 0).</summary>
    private static int RingVertex(int ring, int i, int sides) => 1 + (ring - 1) * sides + i;

    /// <summary>Cosine and sine of side <paramref name="i"/>'s angle around the y axis.</summary>
    private static (float X, float Z) Around(int i, int sides)
    {
        float angle = i * MathF.Tau / sides;
        return (MathF.Cos(angle), MathF.Sin(angle));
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
