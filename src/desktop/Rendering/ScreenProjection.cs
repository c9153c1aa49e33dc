using System.Numerics;
using Raylib_cs;

namespace SquadTrail.Desktop.Rendering;

/// <summary>Where world points land in the play area of the window, and how large a scene unit is there.</summary>
internal readonly struct ScreenProjection(Camera3D view, PlayArea area)
{
    /// <summary>Window position of a world point and the pixels one scene unit spans there; false when behind the eye.</summary>
    public bool Project(Vector3 world, out Vector2 screen, out float pixelsPerUnit)
    {
        screen = default;
        pixelsPerUnit = 0f;
        var forward = Vector3.Normalize(view.Target - view.Position);
        if (Vector3.Dot(RaylibMath.ToView(world) - view.Position, forward) <= 0.05f) return false;
        var offset = new Vector2(area.X, area.Y);
        screen = Raylib.GetWorldToScreenEx(RaylibMath.ToView(world), view, area.Width, area.Height) + offset;
        var above = Raylib.GetWorldToScreenEx(RaylibMath.ToView(world) + Vector3.Normalize(view.Up), view, area.Width, area.Height) + offset;
        pixelsPerUnit = Vector2.Distance(screen, above);
        return pixelsPerUnit > 0.01f;
    }
}
