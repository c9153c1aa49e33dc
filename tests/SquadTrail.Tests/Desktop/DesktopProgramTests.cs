using System.Diagnostics;
using SquadTrail.Desktop;
using SquadTrail.Desktop.Audio;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Desktop;

/// <summary>The real program, started as a process; windowed runs go through xvfb-run.</summary>
public class DesktopProgramTests
{
    private sealed record Outcome(int ExitCode, string Output, string Errors);

    private static Outcome Run(bool underXvfb, params string[] args) => Run(underXvfb, _ => { }, args);

    private static Outcome Run(bool underXvfb, Action<ProcessStartInfo> adjust, params string[] args)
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

    [XvfbFact]
    public void AnUnwritableScreenshotIsReportedWithItsPath()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("taken"), "a file, not a folder");
        var shot = Path.Combine(data.File("taken"), "shot.png");
        var outcome = Run(true, "--scene", "Demo", "--frames", "2", "--screenshot", shot, "--data-dir", data.Path);
        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains(data.File("taken"), outcome.Errors);
        Assert.DoesNotContain("Unhandled exception", outcome.Errors);
    }

    [Fact]
    public void AStartThatFailsWhileTheWindowOpensIsReportedAsItWas()
    {
        // The start runs on its own thread beside the window; its error must reach the program as a bad option.
        using var data = new TempFolder();
        var outcome = Run(true, "--scene", "Nowhere", "--data-dir", data.Path);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("no scene named 'Nowhere'", outcome.Errors);
        Assert.DoesNotContain("Unhandled exception", outcome.Errors);
    }

    [Fact]
    public void HelpPrintsTheUsageAndExitsWithZero()
    {
        var outcome = Run(false, "--help");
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
        for (int level = 1; level <= 3; level++)
        {
            Assert.Matches($@"^result: win level={level} reward=[1-9]\d* money=[1-9]\d* seconds=\d+$", results[level - 1].TrimEnd('\r'));
        }
        Assert.Equal(4, new FileSettingsStore(data.Path, new Log()).GetInt("Level"));
        Assert.Contains("\"Complete\"", File.ReadAllText(Path.Combine(data.Path, "analytics.jsonl")));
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
            "--autoplay", "--report", report, "--report-levels", "1-2", "--seeds", "2");

        Assert.True(outcome.ExitCode == 0, outcome.Output + outcome.Errors);
        var rows = File.ReadAllLines(report).Where(line => line.StartsWith("| ", StringComparison.Ordinal) && char.IsDigit(line[2])).ToArray();
        Assert.Equal(2, rows.Length);
        Assert.StartsWith("| 1 | Level1 | 2 |", rows[0]);
        Assert.StartsWith("| 2 | Level2 | 2 |", rows[1]);
        Assert.Contains("level 2 seed 2: win", outcome.Output);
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
