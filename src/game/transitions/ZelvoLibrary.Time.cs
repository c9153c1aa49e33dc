using System.Collections;
using System.Globalization;
using SquadTrail.Platform;

namespace SquadTrail.Game;

// The time scale and number display.
public static partial class ZelvoLibrary
{
    private static readonly string[] MagnitudeLetters = ["K", "M", "B", "T", "Q"];

    /// <summary>Dips the time scale to about 0.1 and brings it back to exactly 1; see <see cref="SlowMotionRoutine"/>.</summary>
    public static IEnumerator SlowMotion(float time) => new SlowMotionRoutine(time);

    /// <summary>
    /// Counts <paramref name="time"/> down in scaled seconds, showing "mm:ss" of the time left before
    /// each step (so the last second reads 00:00); the text keeps that when the count ends.
    /// </summary>
    public static IEnumerator TimeToText(UIText s, float time)
    {
        while (Component.Exists(s) && time > 0f)
        {
            TextDisplay.ShowMinutesAndSeconds(s, time);
            time -= s.Engine.Time.FrameDeltaTime;
            yield return null;
        }
    }

    /// <summary>Counts <paramref name="time"/> down, showing it with one decimal ("2.5") before each step.</summary>
    public static IEnumerator ReloadingTimer(UIText s, float time)
    {
        while (Component.Exists(s) && time > 0f)
        {
            TextDisplay.ShowTenths(s, time);
            time -= s.Engine.Time.FrameDeltaTime;
            yield return null;
        }
    }

    /// <summary>
    /// Runs the number shown by the text on <paramref name="t"/> from <paramref name="from"/> to
    /// <paramref name="to"/>: each frame covers 1 / <paramref name="del"/> of the distance left plus 1,
    /// and a last stretch under 2 is jumped. <paramref name="del"/> must be 1 or more.
    /// </summary>
    public static IEnumerator ChangeNumberSmooth(GameObject t, float from, float to, int del)
    {
        // Equal values end it, and so does NaN, which is neither above nor below.
        while (GameObject.Exists(t) && (to - from < 0f || to - from > 0f))
        {
            var text = t.GetComponent<UIText>();
            if (text is null) yield break;
            float step = MathF.Abs(to - from) / del;
            float next = from > to ? from - step - 1f : from + step + 1f;
            // Beyond 2^24 a float's spacing exceeds the step's +1, so near the end a step may round back
            // to where it started: that is arrival too, or a counter to 10^8 would never end.
            from = MathF.Abs(to - next) < 2f || next == from ? to : next;
            TextDisplay.ShowWholeNumber(text, from);
            yield return null;
        }
    }

    /// <summary>
    /// Shortens a number above 1000 to a mantissa with one decimal and a magnitude letter (K, M, B,
    /// T, Q): 12345 reads "12.3K". From 10^18 up the letter is left off; 1000 and below (every
    /// negative number too) read as whole numbers. Single precision throughout; the decimal
    /// separator follows the current culture.
    /// </summary>
    public static string NumberToExponent(float i)
    {
        var culture = CultureInfo.CurrentCulture;
        // Infinity and NaN have no magnitude to name; show them as they are.
        if (i <= 1000f || !float.IsFinite(i)) return i.ToString("F0", culture);
        int exponent = (int)MathF.Floor(MathF.Log10(MathF.Abs(i)));
        int shift = exponent - exponent % 3;
        float mantissa = i / MathF.Pow(10f, shift);
        string text = mantissa.ToString("F1", culture);
        int group = (exponent - 3) / 3;
        return group < MagnitudeLetters.Length ? text + MagnitudeLetters[group] : text;
    }
}
