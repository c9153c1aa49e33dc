using System.Diagnostics;
using SquadTrail.Desktop;
using SquadTrail.Desktop.Audio;
using SquadTrail.Desktop.Rendering;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Desktop;

/// <summary>The real program, started as a process; windowed runs go through xvfb-run.</summary>
public class DesktopProgramTests
{
    internal sealed record Outcome(int ExitCode, string Output, string Errors);

    internal static Outcome Run(bool underXvfb, params string[] args) => Run(underXvfb, _ => { }, args);

    internal static Outcome Run(bool underXvfb, Action<ProcessStartInfo> adjust, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "SquadTrail.dll");
        var start = new ProcessStartInfo(underXvfb ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underXvfb)
        {
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) start.ArgumentList.Add(arg);
        }
        start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // A run that names no data folder must not take the user's, which another run may hold locked.
        using var fallbackData = new TempFolder();
        start.Environment[DataFolder.EnvironmentVariable] = fallbackData.Path;
        adjust(start);
        using (var process = Process.Start(start)!)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"SquadTrail {string.Join(' ', args)} did not finish within two minutes.");
            }
            return new Outcome(process.ExitCode, output.Result, errors.Result);
        }
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--jump")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--scene", "Nowhere")]
    [InlineData("--autoplay", "--report", "unwritten.md", "--report-levels", "2,99")]
    [InlineData("--report", "unwritten.md")]
    public void ABadOptionPrintsTheUsageAndExitsWithTwo(params string[] args)
    {
        // A folder of its own: the user's data folder may be locked by a game that is running.
        using var data = new TempFolder();
        var outcome = Run(false, start => start.Environment[DataFolder.EnvironmentVariable] = data.Path, args);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("usage: SquadTrail", outcome.Errors);
        Assert.Contains("--screenshot FILE", outcome.Errors);
    }

    /// <summary>A path below a plain file can be neither read nor made: each option's error names the option and the path.</summary>
    [Theory]
    [InlineData("--data-dir", "--headless", "--frames", "1", "--data-dir", "{bad}")]
    [InlineData("--record", "--headless", "--frames", "1", "--record", "{bad}/run.rep", "--data-dir", "{data}")]
    [InlineData("--replay", "--headless", "--replay", "{bad}/run.rep", "--data-dir", "{data}/replayed")]
    [InlineData("--screenshot", "--frames", "1", "--screenshot", "{bad}/shot.png", "--data-dir", "{data}")]
    [InlineData("--frame-phases", "--frames", "1", "--frame-phases", "{bad}/phases.csv", "--data-dir", "{data}")]
    [InlineData("--report", "--autoplay", "--report", "{bad}/report.md")]
    public void APathThatCannotBeUsedIsNamedWithItsOption(string option, params string[] args)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("taken"), "a file, not a folder");
        var bad = Path.Combine(data.File("taken"), "below");
        var given = args.Select(arg => arg.Replace("{bad}", bad, StringComparison.Ordinal).Replace("{data}", data.Path, StringComparison.Ordinal)).ToArray();
        // No display: a path refused before the window opens is refused for what it is, not for the display.
        var outcome = Run(false, start => start.Environment.Remove("DISPLAY"), given);

        Assert.Equal(1, outcome.ExitCode);
        var path = given[Array.IndexOf(given, option) + 1];
        Assert.Contains($"SquadTrail: {option} '{path}': ", outcome.Errors);
        Assert.DoesNotContain("Unhandled exception", outcome.Errors);
        Assert.Equal("a file, not a folder", File.ReadAllText(data.File("taken")));
    }

    [Fact]
    public void AMisspeltSceneIsRefusedBeforeAnyWindowWithTheNameMeant()
    {
        using var data = new TempFolder();
        var outcome = Run(false, start => start.Environment.Remove("DISPLAY"), "--scene", "Levle2", "--data-dir", data.Path);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("--scene: there is no scene named 'Levle2'", outcome.Errors);
        Assert.Contains("(did you mean Level2?)", outcome.Errors);
        Assert.DoesNotContain("no window can be opened", outcome.Errors);
    }

    [Fact]
    public void VersionPrintsTheProgramsVersionAndExitsWithZero()
    {
        var outcome = Run(false, "--version");
        Assert.Equal(0, outcome.ExitCode);
        Assert.StartsWith("SquadTrail ", outcome.Output);
        Assert.Matches(@"^SquadTrail \d+\.\d+", outcome.Output);
    }

    [XvfbFact]
    public void AStartThatFailsWhileTheWindowOpensIsReportedAsItWas()
    {
        // The start runs on its own thread beside the window; its error (here the recording it cannot make) must reach the program as it was.
        using var data = new TempFolder();
        File.WriteAllText(data.File("taken"), "a file, not a folder");
        var record = Path.Combine(data.File("taken"), "run.rep");
        var outcome = Run(true, "--frames", "5", "--record", record, "--data-dir", data.Path);
        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains($"--record '{record}': the run cannot be recorded there", outcome.Errors);
        Assert.DoesNotContain("Unhandled exception", outcome.Errors);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpPrintsTheUsageAndExitsWithZero(string option)
    {
        var outcome = Run(false, option);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Contains("--headless", outcome.Output);
    }

    [Fact]
    public void HeadlessRunsTheDemoForTheFramesAskedAndStoresTheStartLevel()
    {
        using var data = new TempFolder();
        var outcome = Run(false, "--headless", "--scene", "Demo", "--frames", "90", "--level", "4", "--data-dir", data.Path);
        Assert.True(outcome.ExitCode == 0, outcome.Errors);
        Assert.Contains(FrameReport.Prefix + "90 in", outcome.Output);
        Assert.DoesNotContain(RaylibAudioOutput.NoDeviceLine, outcome.Output);
        // A chosen level on a fresh folder leaves what a first run leaves, with that level.
        var stored = new FileSettingsStore(data.Path, new Log());
        Assert.Equal((0, 4, 1, 1), (stored.GetInt("Money"), stored.GetInt("Level"), stored.GetInt("Vibrate"), stored.GetInt("Sound")));
        Assert.True(stored.HasKey("Money") && stored.HasKey("Vibrate") && stored.HasKey("Sound"));
    }

    /// <summary>Without a display the program ends with a clear message before the window library starts (it would crash).</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public void WithoutADisplayTheWindowEndsWithAdviceAndExitCodeOne(string? display)
    {
        using var data = new TempFolder();
        var outcome = Run(false, start =>
        {
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display is null) start.Environment.Remove("DISPLAY");
            else start.Environment["DISPLAY"] = display;
        }, "--scene", "Demo", "--frames", "2", "--data-dir", data.Path);

        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains("no window can be opened", outcome.Errors);
        Assert.Contains("--headless", outcome.Errors);
        Assert.Contains("xvfb-run", outcome.Errors);
    }

    [Fact]
    public void ASecondGameOnADataFolderInUseIsRefusedAndTouchesNothing()
    {
        using var data = new TempFolder();
        using var held = DataFolderLock.Acquire(data.Path);

        var outcome = Run(false, "--headless", "--frames", "5", "--level", "3", "--data-dir", data.Path);

        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains("is in use by another SquadTrail", outcome.Errors);
        Assert.Equal([DataFolderLock.FileName], Directory.GetFiles(data.Path).Select(Path.GetFileName));
    }

    /// <summary>A settings file the game may not read is not damaged: the game names it and ends before it stores anything.</summary>
    [Fact]
    public void ASettingsFileThatCannotBeReadEndsTheGameNamingItAndNothingIsWritten()
    {
        using var data = new TempFolder();
        var store = new FileSettingsStore(data.Path, new Log());
        store.SetInt("Level", 5);
        store.SetInt("Money", 77);
        store.Save();
        var stored = File.ReadAllBytes(store.FilePath);

        Outcome outcome;
        // Held by another program, as good as no permission to read it (which a root user would not feel).
        using (new FileStream(store.FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            outcome = Run(false, "--headless", "--frames", "5", "--data-dir", data.Path);
        }

        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains($"SquadTrail: The settings file '{store.FilePath}' cannot be read (", outcome.Errors);
        Assert.DoesNotContain("usage:", outcome.Errors);
        Assert.DoesNotContain("Unhandled exception", outcome.Errors);
        Assert.Equal(stored, File.ReadAllBytes(store.FilePath));
        Assert.Equal([FileServices.LogFileName, FileSettingsStore.FileName, DataFolderLock.FileName],
            Directory.GetFiles(data.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(0, new FileInfo(data.File(FileServices.LogFileName)).Length);
    }

    /// <summary>
    /// A full disk: the log refuses its first line, the analytics its events and the first save of
    /// the settings is refused halfway. The game plays on, says once for each file that it cannot be
    /// written, leaves no temporary file, and stores the settings once the disk takes them.
    /// </summary>
    [FullDiskFact]
    public void AFullDiskStopsNeitherTheGameNorLeavesATemporaryFile()
    {
        using var data = new TempFolder();
        var temporary = data.File(FileSettingsStore.FileName + ".tmp");
        foreach (var path in new[] { data.File(FileServices.LogFileName), data.File(AnalyticsFile.FileName), temporary }) FullDiskFactAttribute.StandIn(path);

        var outcome = Run(false, "--headless", "--frames", "30", "--data-dir", data.Path);

        Assert.True(outcome.ExitCode == 0, outcome.Output + outcome.Errors);
        Assert.Contains(FrameReport.Prefix + "30 in", outcome.Output);
        foreach (var (what, name) in new[] { ("log", FileServices.LogFileName), ("analytics", AnalyticsFile.FileName) })
        {
            Assert.Single(outcome.Output.Split('\n'), line => line.StartsWith($"The {what} file '{data.File(name)}' cannot be written", StringComparison.Ordinal));
        }
        Assert.False(File.Exists(temporary) || new FileInfo(temporary).LinkTarget is not null);
        Assert.Equal(1, new FileSettingsStore(data.Path, new Log()).GetInt("Level"));
    }

    [Fact]
    public void AutoplayOnAStoredLevelBelowOneEndsWithTheReasonInsteadOfWaiting()
    {
        using var data = new TempFolder();
        var store = new FileSettingsStore(data.Path, new Log());
        store.SetInt("Level", 0);
        store.Save();

        var outcome = Run(false, "--headless", "--autoplay", "--levels", "3", "--data-dir", data.Path);

        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains("The stored level 0 is not valid", outcome.Output);
        Assert.Contains("--level 1", outcome.Output);
    }

    [Fact]
    public void TheAutomaticPlayerWinsThreeLevelsWithKillsHeadlessAndStoresTheProgress()
    {
        using var data = new TempFolder();
        var outcome = Run(false, "--headless", "--autoplay", "--levels", "3", "--data-dir", data.Path);
        Assert.True(outcome.ExitCode == 0, outcome.Output + outcome.Errors);

        var results = outcome.Output.Split('\n').Where(line => line.StartsWith("result: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, results.Length);
        var stored = new FileSettingsStore(data.Path, new Log());
        // Each level pays its kills; the third level's money also holds the chest screen's rewards.
        for (int level = 1; level <= 3; level++)
        {
            Assert.Matches($@"^result: win level={level} reward=[1-9]\d* money=[1-9]\d* seconds=\d+$", results[level - 1].TrimEnd('\r'));
        }
        Assert.Contains($" money={stored.GetInt("Money")} ", results[2]);
        Assert.Equal(4, stored.GetInt("Level"));
        Assert.Contains("\"Complete\"", File.ReadAllText(Path.Combine(data.Path, "analytics.jsonl")));
    }

    /// <summary>The output keeps to results and warnings; the game's lines of detail are in the log file, and printed only with --verbose.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGamesLinesOfDetailGoToTheLogAndToTheOutputOnlyWhenVerbose(bool verbose)
    {
        using var data = new TempFolder();
        string[] args = ["--headless", "--autoplay", "--levels", "1", "--data-dir", data.Path];
        var outcome = Run(false, verbose ? [.. args, "--verbose"] : args);
        Assert.True(outcome.ExitCode == 0, outcome.Output + outcome.Errors);

        var printed = outcome.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        var logged = File.ReadAllLines(data.File(FileServices.LogFileName));
        // The level's crate contacts are detail.
        Assert.Contains("BOX", logged);
        if (verbose)
        {
            Assert.Equal(logged, printed);
        }
        else
        {
            Assert.All(printed, line => Assert.True(line.StartsWith("result: ", StringComparison.Ordinal) || line.StartsWith(FrameReport.Prefix, StringComparison.Ordinal), line));
            Assert.Equal(logged.Where(l => l.StartsWith("result: ", StringComparison.Ordinal) || l.StartsWith(FrameReport.Prefix, StringComparison.Ordinal)), printed);
        }
    }

    [Fact]
    public void AReportPlaysTheLevelsAskedAndLeavesThePlayersDataFolderAsItWas()
    {
        using var data = new TempFolder();
        using var output = new TempFolder();
        var store = new FileSettingsStore(data.Path, new Log());
        store.SetInt("Level", 3);
        store.SetInt("Money", 45);
        store.Save();
        var before = Directory.GetFiles(data.Path).ToDictionary(file => file, File.ReadAllBytes);
        var report = Path.Combine(output.Path, "balance.md");

        // The player's data folder is where the game would look for it, through the environment.
        var outcome = Run(false, start => start.Environment[DataFolder.EnvironmentVariable] = data.Path,
            "--autoplay", "--report", report, "--report-levels", "1-2", "--seeds", "2", "--jobs", "2");

        Assert.True(outcome.ExitCode == 0, outcome.Output + outcome.Errors);
        var rows = File.ReadAllLines(report).Where(line => line.StartsWith("| ", StringComparison.Ordinal) && char.IsDigit(line[2])).ToArray();
        Assert.Equal(2, rows.Length);
        Assert.StartsWith("| 1 | Level1 | 2 |", rows[0]);
        Assert.StartsWith("| 2 | Level2 | 2 |", rows[1]);
        Assert.Contains("level 2 seed 2: win", outcome.Output);
        // Two chains of two levels: the last line of progress counts the fourth play of four.
        Assert.Contains("(play 4 of about 4, 0:00 left)", outcome.Output);
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(data.Path).Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void AReportPathUnderAFileFailsBeforeAnyPlayWithThePath()
    {
        using var output = new TempFolder();
        File.WriteAllText(output.File("taken"), "a file, not a folder");
        var report = Path.Combine(output.File("taken"), "balance.md");

        var outcome = Run(false, "--autoplay", "--report", report);

        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains($"The report cannot be written to '{report}'", outcome.Errors);
        Assert.DoesNotContain("level 1 seed", outcome.Output);
        Assert.DoesNotContain("Unhandled exception", outcome.Errors);
        Assert.Equal("a file, not a folder", File.ReadAllText(output.File("taken")));
    }

    // One frame: the frame the start stepped while the window opened is the one drawn first.
    [XvfbTheory]
    [InlineData(1)]
    [InlineData(120)]
    public void AWindowedRunUnderXvfbWritesAScreenshotOfTheDemo(int frames)
    {
        using var data = new TempFolder();
        var shot = data.File("shot.png");
        var outcome = Run(true, "--scene", "Demo", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data.Path);
        Assert.True(outcome.ExitCode == 0, outcome.Output + outcome.Errors);

        // Sound: exactly one line says whether a device was found; without one the run is silent.
        int soundLines = CountLines(outcome.Output, RaylibAudioOutput.NoDeviceLine) + CountLines(outcome.Output, RaylibAudioOutput.DeviceOpenedLine);
        Assert.Equal(1, soundLines);
        // The sound driver's and raylib's own lines stay out of the terminal.
        Assert.DoesNotContain("ALSA", outcome.Errors + outcome.Output);
        Assert.DoesNotContain("WARNING:", outcome.Output);

        // The start foresaw every font size the first frame draws with.
        Assert.Contains(FrameReport.FirstFrameFontsLine(0), File.ReadAllText(data.File(FileServices.LogFileName)));

        var image = PngImage.Read(shot);
        Assert.Equal((WindowLoop.DefaultWidth, WindowLoop.DefaultHeight), (image.Width, image.Height));
        var colours = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var p = image[x, y];
                colours.Add(p.R << 16 | p.G << 8 | p.B);
            }
        }
        Assert.True(colours.Count > 1000, $"only {colours.Count} colours: the scene looks flat");

        // The demo's panel: a white card across the lower third with a green button in it.
        Assert.True(Fraction(image, 60, 480, 645, 660, p => p.R > 230 && p.G > 230 && p.B > 230) > 0.9, "the panel's white card is missing");
        Assert.True(Fraction(image, 200, 340, 840, 875, p => p.G > p.R + 60 && p.G > p.B + 40) > 0.6, "the panel's green button is missing");
    }

    /// <summary>
    /// --frame-phases writes a row for each drawn frame, numbered from 1, whose phases add up to no more
    /// than the frame's time; the first frame has no step or draw list of its own (the start's ran unseen).
    /// </summary>
    [XvfbFact]
    public void FramePhasesWritesEachDrawnFrameSplitByPhase()
    {
        using var data = new TempFolder();
        var phases = data.File("out/phases.csv");
        var outcome = Run(true, "--level", "2", "--frames", "40", "--frame-phases", phases, "--data-dir", data.Path);
        Assert.True(outcome.ExitCode == 0, outcome.Output + outcome.Errors);

        var lines = File.ReadAllLines(phases);
        Assert.Equal("frame,ms,input_ms,step_ms,drawlist_ms,draw_ms,swap_ms,gc0,gc1,gc2,gc_pause_ms,work", lines[0]);
        var rows = lines.Skip(1).Select(line => line.Split(',').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToArray();
        Assert.Equal(Enumerable.Range(1, 40).Select(n => (double)n), rows.Select(r => r[0]));
        Assert.All(rows, r => Assert.True(r[2] + r[3] + r[4] + r[5] + r[6] <= r[1] + 0.01, $"frame {r[0]}: the phases add up to more than the frame's {r[1]} ms"));
        Assert.All(rows, r => Assert.True(r[5] > 0 && r[6] > 0, $"frame {r[0]} was not drawn and swapped"));
        Assert.Equal((0.0, 0.0), (rows[0][3], rows[0][4]));
        Assert.True(rows.Skip(1).All(r => r[3] > 0), "a later frame has no step");
        // Forty frames of level 2 load no level: every frame's step was one of play.
        Assert.All(rows, r => Assert.Equal((double)FrameWork.Play, r[11]));
    }

    /// <summary>A level paused by the pause key shows the pause panel over it; the pause stores nothing.</summary>
    [XvfbFact]
    public void ThePauseKeyShowsThePausePanelOverTheLevel()
    {
        using var data = new TempFolder();
        var shot = data.File("paused.png");
        var outcome = Run(true, "--level", "2", "--pause-at", "30", "--frames", "90", "--screenshot", shot, "--data-dir", data.Path);
        Assert.True(outcome.ExitCode == 0, outcome.Output + outcome.Errors);
        Assert.Contains(FrameReport.FirstFrameFontsLine(0), File.ReadAllText(data.File(FileServices.LogFileName)));

        var image = PngImage.Read(shot);
        // The white card in the middle, above its title, and the green resume button at its top.
        Assert.True(Fraction(image, 80, 460, 168, 182, p => p.R > 230 && p.G > 230 && p.B > 230) > 0.9, "the pause panel's white card is missing");
        Assert.True(Fraction(image, 140, 180, 295, 325, p => p.G > p.R + 60 && p.G > p.B + 40) > 0.9, "the resume button is missing");
        // The keys' focus starts on RESUME: the bright ring just outside its left end.
        Assert.True(Fraction(image, 110, 116, 300, 320, p => p.R > 230 && p.G > 180 && p.B < 120) > 0.5, "the focus ring on the resume button is missing");
        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "settings.json")));
        Assert.Equal((2, 0), (settings.RootElement.GetProperty("Level").GetInt32(), settings.RootElement.GetProperty("Money").GetInt32()));
    }

    /// <summary>
    /// The window opens at the size the desktop file remembers, with the portrait play area centred
    /// between bars; a damaged file is named, kept aside, and the window opens at its default size.
    /// Either way the size it had is remembered at exit; full screen (the whole 1280 x 1024 display)
    /// is remembered as such, with no window size.
    /// </summary>
    [XvfbTheory]
    [InlineData("""{ "Volume": 0.4, "Window": { "X": 0, "Y": 0, "Width": 1280, "Height": 720 } }""", 1280, 720, false)]
    [InlineData("""{ "Volume": 0.4, "Window": { "X": 0, "Y": 0, "Width": 1280, "Height": "tall" } }""", WindowLoop.DefaultWidth, WindowLoop.DefaultHeight, true)]
    [InlineData("""{ "Volume": 0.4, "FullScreen": true }""", 1280, 1024, false)]
    public void TheWindowOpensAsTheDesktopFileRemembersAndLetterboxesTheGame(string desktopJson, int width, int height, bool damaged)
    {
        using var data = new TempFolder();
        var desktopFile = DesktopFile.PathIn(data.Path);
        File.WriteAllText(desktopFile, desktopJson);
        var shot = data.File("shot.png");

        var outcome = Run(true, "--scene", "Demo", "--frames", "30", "--screenshot", shot, "--data-dir", data.Path);

        Assert.True(outcome.ExitCode == 0, outcome.Output + outcome.Errors);
        Assert.Equal(damaged, outcome.Output.Contains($"Desktop settings '{desktopFile}': field 'Window.Height' is the text \"tall\"", StringComparison.Ordinal));
        Assert.Equal(damaged, File.Exists(desktopFile + ".damaged"));
        var image = PngImage.Read(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        var area = PlayArea.Fit(width, height);
        // Bars beside a wide play area; inside it, the demo's panel with its white card.
        Assert.Equal(area.X > 0, Fraction(image, 0, Math.Max(1, area.X - 2), 0, height, p => p is (22, 26, 34, _)) > 0.99);
        Assert.True(Fraction(image, area.X + area.Width / 9, area.X + area.Width * 8 / 9, height * 67 / 100, height * 69 / 100, p => p.R > 230 && p.G > 230 && p.B > 230) > 0.9, "the panel's white card is missing");

        var problems = new List<string>();
        var remembered = DesktopFile.Load(data.Path, problems);
        Assert.Empty(problems);
        if (remembered.FullScreen) Assert.Equal((0.4f, null), (remembered.Volume, remembered.Window));
        else Assert.Equal((0.4f, width, height), (remembered.Volume, remembered.Window?.Width, remembered.Window?.Height));
    }

    /// <summary>A byte that is not UTF-8 in the desktop file: the window still opens, with the defaults, one message and the file kept aside.</summary>
    [XvfbFact]
    public void ADesktopFileThatIsNotUtf8OpensTheWindowWithTheDefaults()
    {
        using var data = new TempFolder();
        var desktopFile = DesktopFile.PathIn(data.Path);
        byte[] damaged = [.. "{\"Volume\": \""u8, 0xE5, .. "\"}"u8];
        File.WriteAllBytes(desktopFile, damaged);

        var outcome = Run(true, "--scene", "Demo", "--frames", "3", "--data-dir", data.Path);

        Assert.True(outcome.ExitCode == 0, outcome.Output + outcome.Errors);
        Assert.Single(outcome.Output.Split('\n'), line => line.Contains($"Desktop settings '{desktopFile}' is not UTF-8 text (byte {Array.IndexOf(damaged, (byte)0xE5)})", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(desktopFile + ".damaged"));
        var problems = new List<string>();
        Assert.Equal(DesktopSettings.DefaultVolume, DesktopFile.Load(data.Path, problems).Volume);
        Assert.Empty(problems);
    }

    private static int CountLines(string output, string line) =>
        output.Split('\n').Count(l => l.TrimEnd('\r') == line);

    private static double Fraction(PngImage image, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++, total++)
            {
                if (test(image[x, y])) hits++;
            }
        }
        return hits / (double)total;
    }
}
