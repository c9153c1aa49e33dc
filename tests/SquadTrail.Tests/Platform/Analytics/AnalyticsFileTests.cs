/*
 * Checks the files a game keeps in its data folder: analytics events as JSON lines, settings, the
 * log, and the lock that keeps a second game out. Each test works in a TempFolder of its own,
 * writes through the services, then reads the files back from disk or catches the start-up error.
 * The failure cases prepare the folder first, with a half-written line, a full device or a folder
 * where a file belongs.
 */
using System.Text.Json;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Analytics;

public sealed class AnalyticsFileTests
{
    [Fact]
    public void EachEventIsOneJsonLineAppendedToTheFile()
    {
        using var folder = new TempFolder();
        // A fixed UTC clock makes the time text exact. The publisher below writes through a second
        // AnalyticsFile on the same path, so the three lines also show that opening the file again
        // appends to it.
        var file = new AnalyticsFile(folder.Path, new Log(), () => new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        new FileAnalyticsService(file).ProgressionEvent(ProgressionStatus.Start, "Level_1");
        var publisher = new FilePublisherService(new AnalyticsFile(folder.Path, new Log()));
        // The quotes inside the game type must be escaped in the file, or parsing the line below
        // would fail.
        publisher.LevelStarted("1", true, "", "game \"quoted\"");
        publisher.LevelFinished("1", LevelResult.Lose, 42, "dead", "Enemy", "game");

        var lines = File.ReadAllLines(Path.Combine(folder.Path, AnalyticsFile.FileName));

        Assert.Equal(3, lines.Length);
        var start = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("2030-01-02T03:04:05.0000000Z", start.GetProperty("time").GetString());
        Assert.Equal(("analytics", "progression", "Start", "Level_1"),
            (start.GetProperty("service").GetString(), start.GetProperty("event").GetString(),
             start.GetProperty("status").GetString(), start.GetProperty("progression").GetString()));
        var started = JsonDocument.Parse(lines[1]).RootElement;
        Assert.True(started.GetProperty("measureFrameRate").GetBoolean());
        Assert.Equal("game \"quoted\"", started.GetProperty("gameType").GetString());
        var finished = JsonDocument.Parse(lines[2]).RootElement;
        Assert.Equal(("Lose", 42), (finished.GetProperty("result").GetString(), finished.GetProperty("playTime").GetInt32()));
    }

    [Fact]
    public void ALineCutShortByAKillStaysAloneAndTheNextEventsAreWhole()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, AnalyticsFile.FileName);
        // One whole line, then a fragment with no line break, as a write stopped midway leaves it.
        // The writer has to end the fragment before adding its own line, or the first new event
        // would be joined to it.
        File.WriteAllText(path, "{\"time\":\"2030-01-02\"}\n{\"time\":\"20");

        var service = new FileAnalyticsService(new AnalyticsFile(folder.Path, new Log()));
        service.ProgressionEvent(ProgressionStatus.Start, "1");
        service.ProgressionEvent(ProgressionStatus.Complete, "1");

        var lines = File.ReadAllLines(path);
        // Two lines from before and two new events make four. The fragment stays at index 1,
        // untouched.
        Assert.Equal(4, lines.Length);
        Assert.Equal("{\"time\":\"20", lines[1]);
        Assert.Equal(["Start", "Complete"], lines[2..].Select(line => JsonDocument.Parse(line).RootElement.GetProperty("status").GetString()));
    }

    /// <summary>Events the disk refuses are left out without stopping the game; the log says so once.</summary>
    [FullDiskFact]
    public void EventsAFullDiskRefusesAreLeftOutAndSaidOnce()
    {
        using var folder = new TempFolder();
        FullDiskFactAttribute.StandIn(folder.File(AnalyticsFile.FileName));
        var log = new Log();
        var service = new FileAnalyticsService(new AnalyticsFile(folder.Path, log));

        service.ProgressionEvent(ProgressionStatus.Start, "1");
        service.ProgressionEvent(ProgressionStatus.Complete, "1");

        // Two events are refused but a single log line is expected. The match stops at the bracket
        // because the reason after it comes from the system.
        Assert.StartsWith($"The analytics file '{folder.File(AnalyticsFile.FileName)}' cannot be written (", Assert.Single(log.Lines));
    }
}

public sealed class FileServicesTests
{
    [Fact]
    public void APlayersGameKeepsSettingsAnalyticsAndLogInTheDataFolder()
    {
        using var folder = new TempFolder();
        using var engine = new Engine(FileServices.Create(folder.Path, FileServices.OpenLog(folder.Path, console: null), seed: 3));
        engine.Settings.SetInt("Level", 4);
        engine.Analytics.ProgressionEvent(ProgressionStatus.Complete, "Level_4");
        engine.Log.Write("reward = 5");
        // The engine is still open when the files are read, so what the asserts find was written
        // by this frame or earlier, or by closing the log, and not by the engine's disposal.
        engine.Step(0.02f);
        engine.Log.Dispose();

        // A new store reads the value from disk, so a value held only in the first store's memory
        // would not pass.
        Assert.Equal(4, new FileSettingsStore(folder.Path, new Log()).GetInt("Level"));
        Assert.Contains("Level_4", File.ReadAllText(folder.File(AnalyticsFile.FileName)));
        Assert.Equal("reward = 5", File.ReadAllLines(folder.File(FileServices.LogFileName)).Single());
    }
}

public sealed class DataFileObstacleTests
{
    /// <summary>A folder where the log or the analytics file goes is a start-up error that names it.</summary>
    [Theory]
    [InlineData(FileServices.LogFileName)]
    [InlineData(AnalyticsFile.FileName)]
    public void AFolderInPlaceOfADataFileIsNamed(string name)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File(name));

        // Both start-up calls are inside, as the error may come from either. The using closes an
        // opened log even when Create throws, before the folder is deleted.
        var error = Assert.Throws<IOException>(() =>
        {
            using var log = FileServices.OpenLog(folder.Path, null);
            FileServices.Create(folder.Path, log, 1);
        });

        Assert.Contains($"'{folder.File(name)}' is a folder, not a file", error.Message);
    }
}

public sealed class DataFolderLockTests
{
    [Fact]
    public void ASecondGameOnTheSameFolderIsRefusedUntilTheFirstEnds()
    {
        using var folder = new TempFolder();
        // The lock is held for the length of this block, and the second attempt is refused even
        // within the same process.
        using (DataFolderLock.Acquire(folder.Path))
        {
            var refused = Assert.Throws<IOException>(() => DataFolderLock.Acquire(folder.Path));
            Assert.Contains($"'{folder.Path}' is in use by another SquadTrail", refused.Message);
            Assert.Contains("--data-dir", refused.Message);
        }

        // Passes by not throwing. The lock is released at once so that the folder can be deleted.
        DataFolderLock.Acquire(folder.Path).Dispose();
    }
}
