using System.Numerics;
using Raylib_cs;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>The unit shapes on the graphics card, built to the sizes <see cref="PrimitiveMesh"/> promises.</summary>
internal sealed class ShapeMeshes : IDisposable
{
    private readonly Mesh[] _meshes;

    /// <summary>Raylib's cylinder stands on y 0; ours is centred.</summary>
    private static readonly Matrix4x4 CylinderToCentre = Matrix4x4.CreateTranslation(0f, -1f, 0f);

    public ShapeMeshes()
    {
        _meshes = new Mesh[Enum.GetValues<DrawShape>().Length];
        _meshes[(int)DrawShape.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)DrawShape.Sphere] = Raylib.GenMeshSphere(0.5f, 12, 18);
        _meshes[(int)DrawShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 2f, 18);
        _meshes[(int)DrawShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[(int)DrawShape.Cone] = Raylib.GenMeshCone(0.5f, 1f, 20);
        _meshes[(int)DrawShape.Tube] = OpenTube(10);
        _meshes[(int)DrawShape.Joint] = Raylib.GenMeshSphere(0.5f, 6, 10);
    }

    /// <summary>A cylinder of radius 0.5 from y -1 to 1 without caps: two rings of vertices, smooth normals.</summary>
    private static unsafe Mesh OpenTube(int slices)
    {
        var mesh = new Mesh { VertexCount = slices * 2 + 2, TriangleCount = slices * 2 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.TriangleCount * 3 * sizeof(ushort)));
        for (int i = 0; i <= slices; i++)
        {
            float angle = i * MathF.Tau / slices;
            float x = MathF.Cos(angle), z = MathF.Sin(angle);
            for (int ring = 0; ring < 2; ring++)
            {
                int v = (i * 2 + ring) * 3;
                mesh.Vertices[v] = x * 0.5f;
                mesh.Vertices[v + 1] = ring == 0 ? -1f : 1f;
                mesh.Vertices[v + 2] = z * 0.5f;
                mesh.Normals[v] = x;
                mesh.Normals[v + 1] = 0f;
                mesh.Normals[v + 2] = z;
            }
        }
        for (int i = 0; i < slices; i++)
        {
            ushort a = (ushort)(i * 2), b = (ushort)(i * 2 + 1), c = (ushort)(i * 2 + 2), d = (ushort)(i * 2 + 3);
            int t = i * 6;
            mesh.Indices[t] = a;
            mesh.Indices[t + 1] = b;
            mesh.Indices[t + 2] = c;
            mesh.Indices[t + 3] = c;
            mesh.Indices[t + 4] = b;
            mesh.Indices[t + 5] = d;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public Mesh this[DrawShape shape] => _meshes[(int)shape];

    /// <summary>The world matrix of an item as raylib wants it for that shape's mesh.</summary>
    public static Matrix4x4 ViewMatrix(in MeshDraw item) =>
        RaylibMath.ToView(item.Shape == DrawShape.Cylinder ? CylinderToCentre * item.World : item.World);

    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
    }
}
