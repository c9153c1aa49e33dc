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
        var profile = new List<Ring>();
        for (int ring = 0; ring <= rings; ring++) profile.Add(SphereRing(MathF.PI * ring / rings, 0f));
        return Lathe(sides, profile);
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
        var profile = new List<Ring>();
        AddCap(profile, sides, 0f, top: true);
        // Seen only through slits, in the shade: lit as if facing the ground.
        profile.Add(new Ring(0f, -0.15f, 0f, -1f));
        return Lathe(sides, profile);
    }

    /// <summary>
    /// The open tube with the dome of its radius on one end or both (+y is the far end), sharing the
    /// tube's end rings, so no slit can open between them and no cone is needed. A cap's vertices
    /// lie beyond y ±1 by their height as a share of the diameter: the lighting shader's capped-tube
    /// path turns that height into the tube's own units, so the caps stay round however long the tube.
    /// </summary>
    public static Mesh CappedTube(int sides, bool near, bool far)
    {
        var profile = new List<Ring>();
        if (far) AddCap(profile, sides, 1f, top: true);
        else profile.Add(new Ring(0.5f, 1f, 1f, 0f));
        if (near) AddCap(profile, sides, -1f, top: false);
        else profile.Add(new Ring(0.5f, -1f, 1f, 0f));
        return Lathe(sides, profile);
    }

    /// <summary>A dome's rings at <paramref name="rim"/> height, from its pole down to its rim (top) or from its rim down to its pole.</summary>
    private static void AddCap(List<Ring> profile, int sides, float rim, bool top)
    {
        int rings = (sides + 3) / 4;
        for (int ring = 0; ring <= rings; ring++)
        {
            float step = MathF.PI / 2f * ring / rings;
            profile.Add(SphereRing(top ? step : MathF.PI / 2f + step, rim));
        }
    }

    /// <summary>The ring of a sphere of diameter 1 at that angle from its top pole, raised by <paramref name="rise"/>.</summary>
    private static Ring SphereRing(float polar, float rise)
    {
        float y = MathF.Cos(polar), across = MathF.Sin(polar);
        // The poles' sines are not quite 0 in floating point.
        if (across < 1e-4f) across = 0f;
        return new Ring(across * 0.5f, y * 0.5f + rise, across, y);
    }

    /// <summary>A circle of the profile: its radius (0 for a pole, one vertex), height, and the normal's outward and upward parts.</summary>
    private readonly record struct Ring(float Radius, float Y, float NormalOut, float NormalUp);

    /// <summary>
    /// Turns a profile, listed from the top down, about the y axis. A pole is one vertex and a ring
    /// has one per side: with no texture to wrap there is no seam to repeat vertices along, and every
    /// vertex kept is shaded once per instance.
    /// </summary>
    private static Mesh Lathe(int sides, List<Ring> profile)
    {
        var first = new int[profile.Count];
        int vertices = 0, triangles = 0;
        for (int r = 0; r < profile.Count; r++)
        {
            first[r] = vertices;
            vertices += profile[r].Radius == 0f ? 1 : sides;
            if (r > 0) triangles += profile[r].Radius == 0f || profile[r - 1].Radius == 0f ? sides : sides * 2;
        }
        var mesh = Allocate(vertices, triangles);
        for (int r = 0; r < profile.Count; r++)
        {
            var ring = profile[r];
            int count = ring.Radius == 0f ? 1 : sides;
            for (int i = 0; i < count; i++)
            {
                var (x, z) = Around(i, sides);
                SetVertex(ref mesh, first[r] + i, new Vector3(x * ring.Radius, ring.Y, z * ring.Radius), new Vector3(x * ring.NormalOut, ring.NormalUp, z * ring.NormalOut));
            }
        }
        int t = 0;
        for (int r = 0; r + 1 < profile.Count; r++)
        {
            bool upperPole = profile[r].Radius == 0f, lowerPole = profile[r + 1].Radius == 0f;
            for (int i = 0; i < sides; i++)
            {
                int next = (i + 1) % sides;
                int a = first[r] + (upperPole ? 0 : i), d = first[r] + (upperPole ? 0 : next);
                int b = first[r + 1] + (lowerPole ? 0 : i), c = first[r + 1] + (lowerPole ? 0 : next);
                // A pole's ring collapses to a point: one triangle per side there, two elsewhere.
                if (!upperPole) Triangle(ref mesh, ref t, a, d, c);
                if (!lowerPole) Triangle(ref mesh, ref t, a, c, b);
            }
        }
        return mesh;
    }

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
