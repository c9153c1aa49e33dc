namespace SquadTrail.Platform;

/// <summary>
/// The built-in shapes, all of unit size around the object's origin, sized by the transform's scale:
/// a 1 x 1 x 1 box; a sphere of diameter 1; a capsule and a cylinder of radius 0.5 and height 2 along
/// y; a 1 x 1 plane facing up (+y); a cone of radius 0.5 and height 1 with its base at y 0.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Cone,
}

/// <summary>Draws one primitive shape with material slot 0.</summary>
public sealed class MeshRenderer : Renderer
{
    [Configured] public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;
}
