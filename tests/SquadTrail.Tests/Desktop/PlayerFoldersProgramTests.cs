using SquadTrail.Desktop;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Desktop;

/// <summary>The real program on a home folder of its own, with no data folder named.</summary>
public sealed class PlayerFoldersProgramTests
{
    private static DesktopProgramTests.Outcome RunAtHome(string home, params string[] args) =>
        DesktopProgramTests.Run(false, start =>
        {
            start.Environment.Remove(DataFolder.EnvironmentVariable);
            foreach (var variable in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME" }) start.Environment.Remove(variable);
            start.Environment["HOME"] = home;
        }, args);

    [Fact]
    public void ADataFolderOfAnEarlierVersionIsMovedOverWithNothingLost()
    {
        using var home = new TempFolder();
        // An earlier version kept everything here: a played level, its analytics and log, and the window's settings.
        var earlier = Path.Combine(home.Path, ".local", "share", "SquadTrail");
        var first = DesktopProgramTests.Run(false, "--headless", "--autoplay", "--levels", "1", "--data-dir", earlier);
        Assert.True(first.ExitCode == 0, first.Output + first.Errors);
        DesktopFile.Save(earlier, new DesktopSettings { Volume = 0.3f, Muted = true });
        var desktopBefore = File.ReadAllBytes(Path.Combine(earlier, DesktopFile.FileName));
        var logBefore = File.ReadAllLines(Path.Combine(earlier, FileServices.LogFileName));
        var analyticsBefore = File.ReadAllLines(Path.Combine(earlier, "analytics.jsonl"));

        var outcome = RunAtHome(home.Path, "--headless", "--autoplay", "--levels", "1");

        Assert.True(outcome.ExitCode == 0, outcome.Output + outcome.Errors);
        // The progress stayed where it was and went on: the stored level 2 was played and level 3 stored.
        Assert.Contains("result: win level=2 ", outcome.Output);
        Assert.Equal(3, new FileSettingsStore(earlier, new Log()).GetInt("Level"));
        Assert.Equal(analyticsBefore, File.ReadAllLines(Path.Combine(earlier, "analytics.jsonl")).Take(analyticsBefore.Length));
        // The window's settings moved to the config home as they were, the log to the state home, older lines first.
        Assert.Equal(desktopBefore, File.ReadAllBytes(Path.Combine(home.Path, ".config", "SquadTrail", DesktopFile.FileName)));
        var log = File.ReadAllLines(Path.Combine(home.Path, ".local", "state", "SquadTrail", FileServices.LogFileName));
        Assert.Equal(logBefore, log.Take(logBefore.Length));
        Assert.Contains(log, line => line.StartsWith("result: win level=2 ", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(earlier, DesktopFile.FileName)));
        Assert.False(File.Exists(Path.Combine(earlier, FileServices.LogFileName)));
    }

    [Fact]
    public void WithoutAFolderNamedTheProgressTheLogAndNothingElseGoToTheirXdgHomes()
    {
        using var home = new TempFolder();
        var outcome = RunAtHome(home.Path, "--headless", "--autoplay", "--levels", "1");
        Assert.True(outcome.ExitCode == 0, outcome.Output + outcome.Errors);

        Assert.True(File.Exists(Path.Combine(home.Path, ".local", "share", "SquadTrail", FileSettingsStore.FileName)));
        Assert.True(File.Exists(Path.Combine(home.Path, ".local", "share", "SquadTrail", "analytics.jsonl")));
        Assert.True(File.Exists(Path.Combine(home.Path, ".local", "state", "SquadTrail", FileServices.LogFileName)));
        Assert.False(File.Exists(Path.Combine(home.Path, ".local", "share", "SquadTrail", FileServices.LogFileName)));
    }
}
