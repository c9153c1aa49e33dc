using System.Globalization;

namespace SquadTrail.Desktop;

/// <summary>
/// The options that shape a run, as the first line of a replay file names them:
/// "squadtrail-replay 6 seed=N level=N|- scene=NAME|- autoplay=0|1 levels=N|- crowd=N empty=0|1 newlevels=0|1".
/// The version goes up when the same input would play differently: 3 since a scene asked for in a
/// frame loads at the start of the next one, 4 since a loaded scene starts its physics steps afresh,
/// each level play draws random numbers of its own, and the keys move a panel's focus and press its
/// buttons (no longer dropping a virtual finger on a panel), 5 since every character takes a bullet's
/// damage before its effects and the leader's turn leaves a reached heading as it is, 6 since new
/// levels after the last can be on (the switch at the start, and the layout served for each level,
/// are recorded), 7 since the generated level of each is recorded with its text's fingerprint (the
/// generator changes with the build). A version 5 file is read as one with new levels off, made before
/// the start screen offered them; a version 6 file is read while it holds no generated level.
/// </summary>
public sealed record ReplayHeader(int Seed, int? Level, string? Scene, bool Autoplay, int? Levels, int Crowd, bool Empty, bool NewLevels, int FileVersion = ReplayHeader.Version)
{
    public const string FormatName = "squadtrail-replay";
    public const int Version = 7;

    /// <summary>The first version with the new levels' switch: its made lines name a variant without the text's fingerprint.</summary>
    public const int NewLevelsVersion = 6;

    /// <summary>The oldest version still read: it lacks the new levels' switch, which was off in every such run.</summary>
    public const int OldestVersion = 5;

    private static readonly string[] FieldNames = ["seed", "level", "scene", "autoplay", "levels", "crowd", "empty", "newlevels"];

    public static ReplayHeader From(DesktopOptions options, bool newLevels) =>
        new(options.Seed, options.Level, options.Scene, options.Autoplay, options.Levels, options.CrowdSize, options.EmptyScene, newLevels);

    public string Format()
    {
        if (Scene is not null && (Scene.Length == 0 || Scene.Any(char.IsWhiteSpace) || Scene == "-"))
        {
            throw new OptionsException($"--record: the scene name '{Scene}' cannot be written on a replay's first line");
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{FormatName} {Version} seed={Seed} level={Optional(Level)} scene={Scene ?? "-"} autoplay={Flag(Autoplay)} levels={Optional(Levels)} crowd={Crowd} empty={Flag(Empty)} newlevels={Flag(NewLevels)}");
    }

    /// <summary>Reads the first line; a file that is not a replay of a version read here is refused here.</summary>
    public static ReplayHeader Parse(string line, ReplayLineReader at)
    {
        var fields = line.Split(' ');
        if (fields[0] != FormatName)
        {
            throw at.Error($"not a SquadTrail replay: the first line starts with '{Shorten(fields[0])}', not '{FormatName}'");
        }
        int version = fields.Length < 2 ? 0 : ReadVersion(fields[1]);
        if (version == 0)
        {
            throw at.Error($"replay format version '{(fields.Length < 2 ? "" : Shorten(fields[1]))}' is not known; this program reads versions {OldestVersion} to {Version}");
        }
        // Version 5 had every field but the last.
        int count = version >= NewLevelsVersion ? FieldNames.Length : FieldNames.Length - 1;
        if (fields.Length != 2 + count)
        {
            throw at.Error($"the header has {fields.Length} fields, not {2 + count} ({FormatName} {version} {string.Join(' ', FieldNames.Take(count).Select(n => n + "=..."))})");
        }
        var values = new string[FieldNames.Length];
        for (int i = 0; i < count; i++)
        {
            var field = fields[i + 2];
            var prefix = FieldNames[i] + "=";
            if (!field.StartsWith(prefix, StringComparison.Ordinal)) throw at.Error($"field {i + 3} should be '{prefix}...', not '{Shorten(field)}'");
            values[i] = field[prefix.Length..];
        }
        bool autoplay = at.Flag("autoplay", values[3]);
        int? levels = values[4] == "-" ? null : at.Int("levels", values[4], 1, int.MaxValue);
        if (levels is not null && !autoplay) throw at.Error("field 'levels': a level count needs autoplay=1");
        return new ReplayHeader(
            at.Int("seed", values[0], int.MinValue, int.MaxValue),
            values[1] == "-" ? null : at.Int("level", values[1], 1, int.MaxValue),
            values[2] == "-" ? null : values[2].Length > 0 ? values[2] : throw at.Error("field 'scene' is empty; '-' means the start-up scene"),
            autoplay,
            levels,
            at.Int("crowd", values[5], 0, OptionsParser.MaxCrowd),
            at.Flag("empty", values[6]),
            version >= NewLevelsVersion && at.Flag("newlevels", values[7]),
            version);
    }

    /// <summary>The version a header's second field names when it is one read here, else 0.</summary>
    private static int ReadVersion(string field)
    {
        for (int version = OldestVersion; version <= Version; version++)
        {
            if (field == version.ToString(CultureInfo.InvariantCulture)) return version;
        }
        return 0;
    }

    internal static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private static string Optional(int? value) => value?.ToString(CultureInfo.InvariantCulture) ?? "-";

    private static char Flag(bool value) => value ? '1' : '0';
}
