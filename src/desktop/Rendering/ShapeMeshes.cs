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
        _meshes[(int)DrawShape.Sphere] = Raylib.GenMeshSphere(0.5f, 14, 20);
        _meshes[(int)DrawShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 2f, 18);
        _meshes[(int)DrawShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[(int)DrawShape.Cone] = Raylib.GenMeshCone(0.5f, 1f, 20);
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
