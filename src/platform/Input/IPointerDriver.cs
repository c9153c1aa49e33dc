using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// Decides the pointer the game sees in the coming frame. The host reads the mouse and the keys,
/// feeds the keys, then hands the mouse to the driver, which feeds the pointer.
/// </summary>
public interface IPointerDriver
{
    void FeedPointer(Engine engine, Vector2 mousePosition, bool mouseHeld);
}

/// <summary>The plain mouse: what the host reads is what the game sees.</summary>
public sealed class MousePointerDriver : IPointerDriver
{
    public void FeedPointer(Engine engine, Vector2 mousePosition, bool mouseHeld) => engine.Input.FeedPointer(mousePosition, mouseHeld);
}
