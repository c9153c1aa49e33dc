using System.Numerics;
using Raylib_cs;

namespace SquadTrail.Desktop;

/// <summary>
/// The last frame drawn before a level's load, kept as a texture and shown while the load is done
/// ahead over the next frames: the scene it shows is being taken down, and copying the picture
/// costs far less than drawing it, which leaves those frames their time for the load.
/// </summary>
internal sealed class StillFrame : IDisposable
{
    private Texture2D _texture;

    public bool Held { get; private set; }

    /// <summary>Keeps what was drawn so far this frame (call before the buffers swap).</summary>
    public void Capture()
    {
        if (Held) return;
        // Raylib batches 2D drawing until the frame ends: draw what is queued before reading pixels.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Held = true;
    }

    /// <summary>Draws the kept frame over the whole window, as it was.</summary>
    public void Draw()
    {
        var source = new Rectangle(0, 0, _texture.Width, _texture.Height);
        var target = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_texture, source, target, Vector2.Zero, 0f, Color.White);
    }

    public void Release()
    {
        if (!Held) return;
        Raylib.UnloadTexture(_texture);
        Held = false;
    }

    public void Dispose() => Release();
}
