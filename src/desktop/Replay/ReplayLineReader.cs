/*
 * Turns the text of one replay field into a checked number or flag, and builds each refusal as an
 * exception naming the path and whatever Line holds at that moment, so Line must be kept current
 * by the caller.
 */
using System.Globalization;

namespace SquadTrail.Desktop;

/// <summary>Where a replay is being read (file and line), and the checked reading of one field's value there.</summary>
public sealed class ReplayLineReader(string path)
{
    public string Path { get; } = path;

    public int Line { get; set; }

    public ReplayFileException Error(string problem) => new(Path, Line, problem);

    public int Int(string field, string text, int minimum, int maximum)
    {
        // Only a leading sign is allowed, so spaces and separators fail; 3000000000 overflows int
        // and is also reported as not a whole number.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            throw Error($"field '{field}': '{ReplayHeader.Shorten(text)}' is not a whole number");
        }
        if (value < minimum || value > maximum) throw Error($"field '{field}': {value} is outside {minimum} to {maximum}");
        return value;
    }

    public float Float(string field, string text, float minimum, float maximum)
    {
        // NaN must be refused here: both range comparisons below are false for it, so it would
        // pass them.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
        {
            throw Error($"field '{field}': '{ReplayHeader.Shorten(text)}' is not a finite number");
        }
        if (value < minimum || value > maximum)
        {
            throw Error(string.Create(CultureInfo.InvariantCulture, $"field '{field}': {value} is outside {minimum} to {maximum}"));
        }
        return value;
    }

    public bool Flag(string field, string text) => text switch
    {
        "0" => false,
        "1" => true,
        _ => throw Error($"field '{field}': '{ReplayHeader.Shorten(text)}' is neither 0 nor 1"),
    };
}
