namespace SquadTrail.Desktop;

/// <summary>What the player (or a test, or a benchmark) asked for on the command line.</summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; set; }

    public int? Level { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; set; }

    public string? ScreenshotPath { get; set; }

    public bool Headless { get; set; }

    /// <summary>The scene to open instead of the start-up scene.</summary>
    public string? Scene { get; set; }

    public bool Help { get; set; }

    /// <summary>Print the program's version and stop.</summary>
    public bool Version { get; set; }

    /// <summary>Let the automatic player play through the pointer.</summary>
    public bool Autoplay { get; set; }

    /// <summary>With <see cref="Autoplay"/>: stop after this many level results; null plays on.</summary>
    public int? Levels { get; set; }

    /// <summary>Draw this many extra walking stickmen (benchmarks).</summary>
    public int CrowdSize { get; set; }

    /// <summary>Load no scene at all: a window that draws nothing (benchmarks).</summary>
    public bool EmptyScene { get; set; }

    /// <summary>Draw as fast as possible instead of at the display's rate (benchmarks).</summary>
    public bool NoVsync { get; set; }

    /// <summary>
    /// The window steps the game by the headless loop's fixed step, not by the frame's time: a slow
    /// machine plays the same game, only more slowly (window tests that must not hang on the frame rate).
    /// </summary>
    public bool FixedStep { get; set; }

    /// <summary>The game's lines of detail go to the console as well as the log file.</summary>
    public bool Verbose { get; set; }

    /// <summary>Write the run's options, start values and every frame's input to this file.</summary>
    public string? RecordPath { get; set; }

    /// <summary>Play this recorded run instead of the mouse, keys or automatic player.</summary>
    public string? ReplayPath { get; set; }

    /// <summary>Write each drawn frame's time by phase to this file when the window closes (benchmarks).</summary>
    public string? FramePhasesPath { get; set; }

    /// <summary>Press the pause key in this frame, as a player would (tests and screenshots of the pause panel).</summary>
    public int? PauseAt { get; set; }

    /// <summary>With <see cref="Autoplay"/>: play the levels headless for a balance report written to this file.</summary>
    public string? ReportPath { get; set; }

    /// <summary>The levels a report plays, in rising order; null plays every level (or the first <see cref="Levels"/>).</summary>
    public IReadOnlyList<int>? ReportLevels { get; set; }

    /// <summary>Plays of each level in a report, with the seeds <see cref="Seed"/> and on.</summary>
    public int Seeds { get; set; } = OptionsParser.DefaultSeeds;

    /// <summary>A report plays each level from a fresh start instead of in chains.</summary>
    public bool ReportFresh { get; set; }

    /// <summary>New levels after the last hand-made one for this run, as the stored setting gives when on.</summary>
    public bool Endless { get; set; }

    /// <summary>Write the scene file of this generated level to <see cref="ExportPath"/> and stop.</summary>
    public int? ExportLevel { get; set; }

    public string? ExportPath { get; set; }

    /// <summary>Threads a report plays its chains (or fresh plays) on, one engine each.</summary>
    public int Jobs { get; set; } = Environment.ProcessorCount;
}

/// <summary>A command line that cannot be run; the message says which option and why.</summary>
public sealed class OptionsException(string message) : Exception(message);

/// <summary>
/// Reads the command line. Each option is one row of <see cref="Table"/>: adding an option is adding
/// a row, and the usage text is written from the same rows.
/// </summary>
public static class OptionsParser
{
    /// <summary>Most extra stickmen: each is a dozen objects with bodies, so far more only exhausts memory.</summary>
    public const int MaxCrowd = 2000;

    public const int DefaultSeeds = 5;

    /// <summary>Most plays of a level in one report; a few seconds each.</summary>
    public const int MaxSeeds = 1000;

    /// <summary>Most threads of a report: far more than a machine's cores only adds engines in memory.</summary>
    public const int MaxJobs = 256;

    /// <summary>The largest level a report's list may name, so that a mistyped range cannot fill memory.</summary>
    public const int MaxListedLevel = 10_000;

    /// <param name="Play">The option shapes a game that is played or shown, which a report does not do.</param>
    /// <param name="Short">A one-letter form with a single dash, as in -h.</param>
    /// <param name="ApplySecond">Takes a second value, for an option followed by two.</param>
    private sealed record OptionSpec(string Name, string? ValueName, string Help, Action<DesktopOptions, string> Apply, bool Play = false, string? Short = null, Action<DesktopOptions, string>? ApplySecond = null);

    private static readonly OptionSpec[] Table =
    [
        new("--data-dir", "DIR", "one folder for settings, analytics, window and sound settings and the log (default: the user's data, config and state folders)", (o, v) => o.DataDir = v, Play: true),
        new("--level", "N", "start at level N (1 or more)", (o, v) => o.Level = Number("--level", v, 1), Play: true),
        new("--seed", "N", "seed of the random numbers, for a repeatable run", (o, v) => o.Seed = Number("--seed", v, int.MinValue)),
        new("--frames", "N", "stop after N frames", (o, v) => o.Frames = Number("--frames", v, 1), Play: true),
        new("--screenshot", "FILE", "write a PNG of the last frame before exiting", (o, v) => o.ScreenshotPath = v, Play: true),
        new("--scene", "NAME", "open this scene instead of the start-up scene (\"Demo\" shows the host's demo)", (o, v) => o.Scene = v, Play: true),
        new("--autoplay", null, "let the automatic player play, printing one result line per level", (o, _) => o.Autoplay = true),
        new("--levels", "N", "with --autoplay: exit after N level results; with --report: report levels 1 to N", (o, v) => o.Levels = Number("--levels", v, 1)),
        new("--report", "FILE", "with --autoplay: play each level headless once per seed and write a balance table (Markdown) to FILE; stored progress is not used", (o, v) => o.ReportPath = v),
        new("--report-levels", "LIST", "with --report: the levels to play, as in 1,3,5-7 (default: every level)", (o, v) => o.ReportLevels = LevelList("--report-levels", v)),
        new("--seeds", "N", $"with --report: chains (or plays of each level), seeded --seed and on (default {DefaultSeeds}, at most {MaxSeeds})", (o, v) => o.Seeds = Number("--seeds", v, 1, MaxSeeds)),
        new("--report-fresh", null, "with --report: play each level from a fresh start on an engine of its own, not in chains", (o, _) => o.ReportFresh = true),
        new("--jobs", "N", $"with --report: play on N threads, one engine each, for the same table (default: the machine's {Environment.ProcessorCount} cores, at most {MaxJobs})", (o, v) => o.Jobs = Number("--jobs", v, 1, MaxJobs)),
        new("--endless", null, "new levels after the last hand-made one, each won by the automatic player before it is served (the settings screen keeps it on); with --report, its levels past the list are these", (o, _) => o.Endless = true),
        new("--export-level", "N FILE", "write generated level N's scene file (the variant that is proven first) to FILE and stop", (o, v) => o.ExportLevel = Number("--export-level", v, Game.LevelGenerator.LastDesigned + 1), ApplySecond: (o, v) => o.ExportPath = v),
        new("--headless", null, "no window and no sound: the same frame loop with a fixed 1/60 s step", (o, _) => o.Headless = true),
        new("--crowd", "N", $"add N walking stickmen to the scene, at most {MaxCrowd} (benchmarks)", (o, v) => o.CrowdSize = Number("--crowd", v, 0, MaxCrowd), Play: true),
        new("--empty", null, "open a window that draws no scene (benchmarks)", (o, _) => o.EmptyScene = true, Play: true),
        new("--no-vsync", null, "do not wait for the display between frames (benchmarks)", (o, _) => o.NoVsync = true, Play: true),
        new("--fixed-step", null, "step the window's game 1/60 s a frame, however long the frame took: a slow machine plays the same game, more slowly (tests)", (o, _) => o.FixedStep = true, Play: true),
        new("--verbose", null, "print the game's lines of detail too (they are always in log.txt)", (o, _) => o.Verbose = true),
        new("--record", "FILE", "write the run (its options and every frame's input) to FILE, to replay it", (o, v) => o.RecordPath = v, Play: true),
        new("--replay", "FILE", "play a recorded run, on a temporary data folder unless --data-dir names an empty one", (o, v) => o.ReplayPath = v, Play: true),
        new("--frame-phases", "FILE", "write each drawn frame's time by phase (input, step, draw list, draw, swap), its garbage collections and what its step did (play, a level's load done ahead, the load) to FILE as CSV when the window closes (benchmarks)", (o, v) => o.FramePhasesPath = v, Play: true),
        new("--pause-at", "N", "press the pause key in frame N, as a player would (tests, screenshots)", (o, v) => o.PauseAt = Number("--pause-at", v, 1), Play: true),
        new("--help", null, "show this text", (o, _) => o.Help = true, Short: "-h"),
        new("--version", null, "show the program's version", (o, _) => o.Version = true),
    ];

    /// <summary>What a replay takes from its file, so they cannot be given beside it.</summary>
    private static readonly string[] FromReplayFile = ["--record", "--seed", "--level", "--scene", "--autoplay", "--levels", "--crowd", "--empty"];

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        var given = new List<OptionSpec>();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                inlineValue = arg[(equals + 1)..];
                arg = arg[..equals];
            }
            var spec = Array.Find(Table, s => s.Name == arg || s.Short == arg) ?? throw Unknown(args[i], arg);
            string value = "";
            if (spec.ValueName is not null)
            {
                if (inlineValue is not null) value = inlineValue;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else throw new OptionsException($"{spec.Name} needs a value {spec.ValueName}");
                if (value.Length == 0) throw new OptionsException($"{spec.Name} needs a value {spec.ValueName}");
            }
            else if (inlineValue is not null)
            {
                throw new OptionsException($"{spec.Name} takes no value");
            }
            spec.Apply(options, value);
            if (spec.ApplySecond is not null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0) throw new OptionsException($"{spec.Name} needs two values {spec.ValueName}");
                spec.ApplySecond(options, args[++i]);
            }
            given.Add(spec);
        }
        if (options.ReplayPath is not null && Array.Find(FromReplayFile, name => given.Exists(s => s.Name == name)) is { } clash)
        {
            throw new OptionsException($"--replay plays the run its file records, so {clash} cannot go with it");
        }
        CheckReport(options, given);
        if (options.Levels is not null && !options.Autoplay)
        {
            throw new OptionsException("--levels counts the automatic player's results, so it needs --autoplay");
        }
        if (options.PauseAt is not null && options.Autoplay)
        {
            throw new OptionsException("--pause-at cannot go with --autoplay: the automatic player never pauses");
        }
        if (options.Headless && options.ScreenshotPath is not null)
        {
            throw new OptionsException("--screenshot needs a window, so it cannot go with --headless");
        }
        return options;
    }

    private static OptionsException Unknown(string given, string name)
    {
        var known = Table.Select(spec => spec.Name).Concat(Table.Where(spec => spec.Short is not null).Select(spec => spec.Short!));
        // A word without dashes is most likely an option whose dashes were left out.
        var meant = NearestName.Find(name, known) ?? (name.StartsWith('-') ? null : NearestName.Find("--" + name, known));
        return new OptionsException(meant is null ? $"unknown option '{given}'" : $"unknown option '{given}' (did you mean {meant}?)");
    }

    private static void CheckReport(DesktopOptions options, List<OptionSpec> given)
    {
        if (options.ReportPath is null)
        {
            if (given.Find(s => s.Name is "--report-levels" or "--seeds" or "--report-fresh" or "--jobs") is { } reportOnly)
            {
                throw new OptionsException($"{reportOnly.Name} shapes a balance report, so it needs --report FILE");
            }
            return;
        }
        if (!options.Autoplay) throw new OptionsException("--report plays with the automatic player, so it needs --autoplay");
        if (given.Find(s => s.Play) is { } play)
        {
            throw new OptionsException($"{play.Name} does not go with --report: a report plays every level headless on an engine of its own");
        }
        if (options.Levels is not null && options.ReportLevels is not null)
        {
            throw new OptionsException("--levels and --report-levels both choose the levels of a report; give one of them");
        }
    }

    public static string Usage
    {
        get
        {
            var text = new System.Text.StringBuilder("usage: SquadTrail [options]\n");
            int width = Table.Max(spec => Left(spec).Length) + 2;
            foreach (var spec in Table) text.Append("  ").Append(Left(spec).PadRight(width)).Append(spec.Help).Append('\n');
            return text.ToString();
        }
    }

    /// <summary>Levels as "1,3,5-7": in rising order, each once.</summary>
    private static int[] LevelList(string option, string text)
    {
        var levels = new SortedSet<int>();
        foreach (var piece in text.Split(','))
        {
            int dash = piece.IndexOf('-', 1 < piece.Length ? 1 : 0);
            if (dash <= 0)
            {
                levels.Add(Number(option, piece.Trim(), 1, MaxListedLevel));
                continue;
            }
            int first = Number(option, piece[..dash].Trim(), 1, MaxListedLevel);
            int last = Number(option, piece[(dash + 1)..].Trim(), 1, MaxListedLevel);
            if (last < first) throw new OptionsException($"{option}: the range '{piece}' runs backwards");
            for (int level = first; level <= last; level++) levels.Add(level);
        }
        return [.. levels];
    }

    private static string Left(OptionSpec spec)
    {
        var name = spec.Short is null ? spec.Name : $"{spec.Name}, {spec.Short}";
        return spec.ValueName is null ? name : $"{name} {spec.ValueName}";
    }

    /// <summary>
    /// An optional sign and ASCII digits, as the invariant culture reads them; by hand, since the
    /// runtime's parser loads number-format data that costs the start about a millisecond and a half.
    /// </summary>
    private static bool TryParseWhole(string text, out int value)
    {
        value = 0;
        int start = text.Length > 0 && text[0] is '-' or '+' ? 1 : 0;
        if (start == text.Length) return false;
        bool negative = text[0] == '-';
        long magnitude = 0;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (c is < '0' or > '9') return false;
            magnitude = magnitude * 10 + (c - '0');
            if (magnitude > (long)int.MaxValue + 1) return false;
        }
        long signed = negative ? -magnitude : magnitude;
        if (signed > int.MaxValue) return false;
        value = (int)signed;
        return true;
    }

    private static int Number(string option, string text, int minimum, int maximum = int.MaxValue)
    {
        if (!TryParseWhole(text, out int value))
        {
            throw new OptionsException($"{option} needs a whole number, not '{text}'");
        }
        if (value < minimum) throw new OptionsException($"{option} must be {minimum} or more, not {value}");
        if (value > maximum) throw new OptionsException($"{option} must be {maximum} or less, not {value}");
        return value;
    }
}
