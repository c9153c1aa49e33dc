using System.Globalization;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// Writes numbers to texts. Each is formatted on the stack and compared with what the text shows,
/// so a frame that would show the same figures again allocates no new string.
/// </summary>
internal static class TextDisplay
{
    /// <summary>"mm:ss" of seconds taken to the nearest millisecond; hours are dropped.</summary>
    public static void ShowMinutesAndSeconds(UIText text, float seconds)
    {
        long milliseconds = (long)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        Span<char> buffer = stackalloc char[8];
        var culture = CultureInfo.CurrentCulture;
        ((milliseconds / 60_000) % 60).TryFormat(buffer, out int minutesLength, "00", culture);
        buffer[minutesLength] = ':';
        ((milliseconds / 1000) % 60).TryFormat(buffer[(minutesLength + 1)..], out int secondsLength, "00", culture);
        Show(text, buffer[..(minutesLength + 1 + secondsLength)]);
    }

    /// <summary>Seconds with one decimal, in the device's culture.</summary>
    public static void ShowTenths(UIText text, float seconds)
    {
        Span<char> buffer = stackalloc char[64];
        seconds.TryFormat(buffer, out int length, "0.0", CultureInfo.CurrentCulture);
        Show(text, buffer[..length]);
    }

    /// <summary>
    /// The whole-number part, cut toward zero, as plain digits: every figure of the float, also beyond
    /// the range of a 64-bit integer (a cast to one would stop at 9223372036854775807).
    /// </summary>
    public static void ShowWholeNumber(UIText text, float value)
    {
        // float.MaxValue has 39 digits; adding 0 turns a cut -0.5 (negative zero) into plain 0.
        Span<char> buffer = stackalloc char[48];
        (MathF.Truncate(value) + 0f).TryFormat(buffer, out int length, "F0", CultureInfo.InvariantCulture);
        Show(text, buffer[..length]);
    }

    private static void Show(UIText text, ReadOnlySpan<char> figures)
    {
        if (!text.Text.AsSpan().SequenceEqual(figures)) text.Text = new string(figures);
    }
}
