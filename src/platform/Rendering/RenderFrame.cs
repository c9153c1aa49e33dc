using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>Shapes a host knows how to draw: capsules are already split into a tube and joint spheres.</summary>
public enum DrawShape
{
    Box,
    Sphere,
    Cylinder,
    Plane,
    Cone,

    /// <summary>A cylinder without end caps (radius 0.5, height 2, centred): the middle of a capsule.</summary>
    Tube,

    /// <summary>
    /// The round end of a tube: the upper half (y ≥ 0, open at y 0) of a sphere of diameter 1. Its
    /// dome faces out of the tube it closes; the half inside the tube is never drawn.
    /// </summary>
    Joint,
}

/// <summary>One solid shape to draw: unit shape (see <see cref="PrimitiveMesh"/>) through a world matrix.</summary>
public readonly record struct MeshDraw(DrawShape Shape, Matrix4x4 World, Color Color, Color Emission, float Glossiness);

/// <summary>A soft round shadow on the ground under something.</summary>
public readonly record struct BlobShadow(Vector3 Position, float Radius, float Strength);

/// <summary>
/// Everything one frame shows, gathered from the scene by <see cref="RenderCollector"/> so that the host
/// only has to draw it. The lists keep their capacity between frames.
/// </summary>
public sealed class RenderFrame
{
    public readonly List<MeshDraw> Meshes = new();
    public readonly List<BlobShadow> Shadows = new();
    public readonly List<ParticleEffect> Particles = new();
    public readonly List<SpriteRenderer> Sprites = new();
    public readonly List<TextMesh> Texts = new();
    public readonly List<Canvas> WorldCanvases = new();
    public readonly List<Canvas> ScreenCanvases = new();

    public Camera? Camera { get; internal set; }

    public DirectionalLight? Light { get; internal set; }

    public void Clear()
    {
        Meshes.Clear();
        Shadows.Clear();
        Particles.Clear();
        Sprites.Clear();
        Texts.Clear();
        WorldCanvases.Clear();
        ScreenCanvases.Clear();
        Camera = null;
        Light = null;
    }
}
