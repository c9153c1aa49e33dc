using System.Collections;
using System.Globalization;

namespace SquadTrail.Game;

// The time scale and number display.
public static partial class ZelvoLibrary
{
    private static readonly string[] MagnitudeLetters = ["K", "M", "B", "T", "Q"];

    /// <summary>Dips the time scale to about 0.1 and brings it back to exactly 1; see <see cref="SlowMotionRoutine"/>.</summary>
    public static IEnumerator SlowMotion(float time) => new SlowMotionRoutine(time);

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
