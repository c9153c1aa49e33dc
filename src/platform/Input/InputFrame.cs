using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// Everything the engine reads from the host for one frame: the screen, the keys held, the pointer,
/// whether the window has the focus (losing it pauses) and the frame's length. Captured from an <see cref="InputState"/> after the host fed it, and fed
/// back to another one to play the same frame again.
/// </summary>
public readonly record struct InputFrame(float Delta, float ScreenWidth, float ScreenHeight, Vector2 Pointer, bool PointerHeld, int KeysHeld, bool Focused)
{
    /// <summary>One bit per <see cref="Key"/>, in the enum's order.</summary>
    public static readonly int KeyMaskLimit = 1 << Enum.GetValues<Key>().Length;

    public static InputFrame Capture(InputState input, float delta)
    {
        int keys = 0;
        for (int key = 0; 1 << key < KeyMaskLimit; key++)
        {
            if (input.IsKeyHeld((Key)key)) keys |= 1 << key;
        }
        return new InputFrame(delta, input.ScreenWidth, input.ScreenHeight, input.PointerPosition, input.PointerHeld, keys, input.Focused);
    }

    /// <summary>Feeds the frame as a host would: screen, keys, then the pointer, so presses and releases come out the same.</summary>
    public void FeedTo(InputState input)
    {
        input.SetScreenSize(ScreenWidth, ScreenHeight);
        input.FeedFocus(Focused);
        for (int key = 0; 1 << key < KeyMaskLimit; key++) input.FeedKey((Key)key, (KeysHeld & (1 << key)) != 0);
        input.FeedPointer(Pointer, PointerHeld);
    }
}
