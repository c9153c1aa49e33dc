using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// What a camera sees on a screen of a given size: whether a bounding sphere is inside the view
/// and how many pixels a length spans at a depth. Hosts use it to skip what lies outside (behind
/// the eye, off the sides, past the far clip) and to choose how finely to draw round shapes.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _eye, _forward, _right, _up;
    private readonly float _near, _far;
    private readonly bool _orthographic;

    // Perspective: tangents of the half angles and the sphere widening of each side plane.
    // Orthographic: half extents. Pixels per unit at depth 1 (perspective) or everywhere.
    private readonly float _halfX, _halfY, _sideX, _sideY, _pixelsPerUnit;

    public ViewVolume(Camera camera, float screenWidth, float screenHeight)
    {
        var transform = camera.Transform;
        _eye = transform.Position;
        _forward = transform.Forward;
        _right = transform.Right;
        _up = transform.Up;
        _near = camera.NearClip;
        _far = camera.FarClip;
        _orthographic = camera.Orthographic;
        float aspect = screenHeight > 0f ? screenWidth / screenHeight : 1f;
        _halfY = _orthographic ? camera.OrthographicSize : MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        _halfX = _halfY * aspect;
        _sideX = _orthographic ? 1f : MathF.Sqrt(1f + _halfX * _halfX);
        _sideY = _orthographic ? 1f : MathF.Sqrt(1f + _halfY * _halfY);
        _pixelsPerUnit = _halfY > 0f ? screenHeight / (2f * _halfY) : 0f;
    }

    /// <summary>False when the sphere lies wholly outside the view; <paramref name="depth"/> is its centre's distance along the view.</summary>
    public bool Sees(Vector3 centre, float radius, out float depth)
    {
        var offset = centre - _eye;
        depth = Vector3.Dot(offset, _forward);
        if (depth < _near - radius || depth > _far + radius) return false;
        float reach = _orthographic ? 1f : depth;
        return MathF.Abs(Vector3.Dot(offset, _right)) - _halfX * reach <= radius * _sideX
            && MathF.Abs(Vector3.Dot(offset, _up)) - _halfY * reach <= radius * _sideY;
    }

    /// <summary>Pixels that <paramref name="length"/> scene units span at that depth, facing the eye.</summary>
    public float Pixels(float length, float depth) =>
        _orthographic ? length * _pixelsPerUnit : length * _pixelsPerUnit / MathF.Max(depth, _near);
}
