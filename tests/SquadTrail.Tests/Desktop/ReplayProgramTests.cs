/*
 * Starts the real program twice for most tests, once with --record and once with --replay, and
 * compares what the two runs print and store. The recording and the replay usually get separate
 * data folders, since a replay refuses a folder that already holds settings. The remaining tests
 * cover failures: exit code 2 for such a folder, and 1 for a replay file that is damaged or cannot
 * be read or written. ResultLines and Stored reduce a run to the two things compared, its result
 * lines and its saved values.
 */
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;
using static SquadTrail.Tests.Desktop.DesktopProgramTests;

namespace SquadTrail.Tests.Desktop;

/// <summary>Recording a run with the real program and playing it back.</summary>
public class ReplayProgramTests
{
    /// <summary>
    /// Drops a trailing carriage return, so the lines compare equal whichever line ending the
    /// program writes.
    /// </summary>
    private static string[] ResultLines(string output) =>
        output.Split('\n').Select(line => line.TrimEnd('\r')).Where(line => line.StartsWith("result: ", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Opens the folder's settings afresh from disk, so it sees what the ended program saved. As
    /// dictionaries, two stores compare by key and value, whatever their order.
    /// </summary>
    private static Dictionary<string, int> Stored(string folder) => new FileSettingsStore(folder, new Log()).Values.ToDictionary();

    [Fact]
    public void AReplayOfAnAutoplayLevelReachesTheSameResultsAndStoredValues()
    {
        using var recorded = new TempFolder();
        using var replayed = new TempFolder();
        var file = recorded.File("run.rep");
        // A chosen level and seed: the replay must take both from the file, and the stored values they make.
        var run = Run(false, "--headless", "--autoplay", "--levels", "1", "--level", "2", "--seed", "9", "--record", file, "--data-dir", recorded.Path);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);

        // Gets neither --level, --seed nor --autoplay, and starts on an empty folder, so whatever
        // it does the same must come from the file.
        var replay = Run(false, "--headless", "--replay", file, "--data-dir", replayed.Path);
        Assert.True(replay.ExitCode == 0, replay.Output + replay.Errors);

        // Asks for a win with a reward and money above zero. Without this, two runs that both
        // failed in the same way would pass the comparison below.
        Assert.Matches(@"^result: win level=2 reward=[1-9]\d* money=[1-9]\d* seconds=\d+$", Assert.Single(ResultLines(run.Output)));
        Assert.Equal(ResultLines(run.Output), ResultLines(replay.Output));
        // Level 2 was won, so the next level, 3, is stored.
        Assert.Equal(3, Stored(recorded.Path)["Level"]);
        Assert.Equal(Stored(recorded.Path), Stored(replayed.Path));
        // Takes the second word of the summary line: "Frames: 812 in ..." would give "812". The
        // replay must then report the same count.
        var frames = run.Output.Split('\n').Single(line => line.StartsWith("Frames: ", StringComparison.Ordinal)).Split(' ')[1];
        Assert.Contains($"Frames: {frames} in", replay.Output);
    }

    /// <summary>A run with new levels on notes the layout each generated level played; its replay plays that one, with no proof.</summary>
    [Fact]
    public void AReplayOfANewLevelsRunPlaysTheSameGeneratedLevel()
    {
        using var recorded = new TempFolder();
        using var replayed = new TempFolder();
        var file = recorded.File("run.rep");
        // A variant stored from an earlier session is served at once, as after a restart.
        var store = new FileSettingsStore(recorded.Path, new Log());
        // 13 is the lowest level number a made line accepts, so this run starts on a generated
        // level.
        store.SetInt("Level", 13);
        store.SetInt(SquadTrail.Game.ProvenLevels.LevelKey, 13);
        store.SetInt(SquadTrail.Game.ProvenLevels.VariantKey, 2);
        // Computed from this build's own text of variant 2, so the stored value stays right when
        // the generator changes.
        int fingerprint = SquadTrail.Game.SceneFingerprint.Of(SquadTrail.Game.LevelGenerator.Generate(13, 2));
        store.SetInt(SquadTrail.Game.ProvenLevels.FingerprintKey, fingerprint);
        // Must be on disk before the program starts, as it is a separate process and reads the
        // file.
        store.Save();
        var run = Run(false, "--headless", "--autoplay", "--endless", "--levels", "1", "--seed", "3", "--record", file, "--data-dir", recorded.Path);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var lines = File.ReadAllLines(file);
        Assert.EndsWith(" newlevels=1", lines[0], StringComparison.Ordinal);
        // The recording must name the stored variant 2, together with the fingerprint a later read
        // checks it by.
        Assert.Contains($"made 13 2 {fingerprint}", lines);

        var replay = Run(false, "--headless", "--replay", file, "--data-dir", replayed.Path);

        Assert.True(replay.ExitCode == 0, replay.Output + replay.Errors);
        // Rules out two empty lists, which would also be equal.
        Assert.Single(ResultLines(run.Output));
        Assert.Equal(ResultLines(run.Output), ResultLines(replay.Output));
        // The second folder began empty, so the level, variant and fingerprint set above can only
        // have reached it through the recording.
        Assert.Equal(Stored(recorded.Path), Stored(replayed.Path));
    }

    /// <summary>
    /// A replay stores values as it plays, so without --data-dir it must not fall back on the
    /// folder the player's own progress is in.
    /// </summary>
    [Fact]
    public void AReplayWithoutADataFolderLeavesThePlayersProgressAlone()
    {
        using var home = new TempFolder();
        using var recorded = new TempFolder();
        var file = recorded.File("run.rep");
        Assert.Equal(0, Run(false, "--headless", "--frames", "30", "--record", file, "--data-dir", recorded.Path).ExitCode);

        // The player's data folder, named as a player would name it without --data-dir; nothing may appear there.
        var replay = Run(false, start => start.Environment[DataFolder.EnvironmentVariable] = home.Path, "--headless", "--replay", file);

        Assert.True(replay.ExitCode == 0, replay.Output + replay.Errors);
        Assert.Contains("Frames: 30 in", replay.Output);
        // Not even a lock file or a log may appear.
        Assert.Empty(Directory.EnumerateFileSystemEntries(home.Path));
    }

    /// <summary>
    /// Replaying begins from the recorded start values, which would clash with progress already in
    /// the folder.
    /// </summary>
    [Fact]
    public void ADataFolderWithStoredSettingsIsRefusedAndKept()
    {
        using var data = new TempFolder();
        var file = data.File("run.rep");
        // Records into the same folder that the replay is then given, so that it already holds
        // settings.
        Assert.Equal(0, Run(false, "--headless", "--frames", "5", "--level", "3", "--record", file, "--data-dir", data.Path).ExitCode);
        var settings = File.ReadAllText(data.File(FileSettingsStore.FileName));

        var replay = Run(false, "--headless", "--replay", file, "--data-dir", data.Path);

        // Exit code 2 sets this refusal apart from a damaged file, which ends with 1.
        Assert.Equal(2, replay.ExitCode);
        Assert.Contains("holds stored settings already", replay.Errors);
        Assert.Equal(settings, File.ReadAllText(data.File(FileSettingsStore.FileName)));
    }

    [Theory]
    [InlineData("squadtrail-replay 5 seed=1 level=- scene=- autoplay=0 levels=- crowd=0 empty=0\nframe 0.02 1080 1920 1 2 1\n", "line 2: 7 fields")]
    // A scene the game does not have is damage in the file, not a bad option, and is found before the recorded values are stored.
    [InlineData("squadtrail-replay 5 seed=1 level=- scene=Nowhere autoplay=0 levels=- crowd=0 empty=0\nsetting Level 2\nframe 0.02 1080 1920 1 2 1 0 1\nend 1\n",
        "line 1: field 'scene': there is no scene named 'Nowhere'")]
    public void ADamagedReplayEndsWithExitCodeOneNamingFileAndLineAndWritesNothing(string content, string problem)
    {
        using var data = new TempFolder();
        var file = data.File("run.rep");
        File.WriteAllText(file, content);

        var replay = Run(false, "--headless", "--replay", file, "--data-dir", data.Path);

        Assert.Equal(1, replay.ExitCode);
        Assert.Contains($"{file}, {problem}", replay.Errors);
        Assert.DoesNotContain("Unhandled exception", replay.Errors);
        Assert.DoesNotContain("usage:", replay.Errors);
        // The lock file is left out because the program may take the folder's lock before it reads
        // the replay. Anything else, such as settings from the second case's "setting Level 2",
        // would fail here.
        Assert.Equal(["run.rep"], Directory.GetFiles(data.Path).Select(Path.GetFileName).Where(name => name != DataFolderLock.FileName));
    }

    [Theory]
    [InlineData("--replay", "missing.rep")]
    [InlineData("--record", "taken/run.rep")]
    public void AReplayFileThatCannotBeReadOrWrittenEndsWithExitCodeOneNamingIt(string option, string name)
    {
        using var data = new TempFolder();
        // Makes "taken" a file, so "taken/run.rep" cannot be created beneath it. "missing.rep"
        // needs no preparation.
        File.WriteAllText(data.File("taken"), "a file, not a folder");

        var outcome = Run(false, "--headless", "--frames", "3", option, data.File(name), "--data-dir", data.Path);

        Assert.Equal(1, outcome.ExitCode);
        // Only the first part of the name is looked for: "taken/run.rep" gives "taken", the path
        // that is in the way, and "missing.rep" stays whole.
        Assert.Contains(data.File(name.Split('/')[0]), outcome.Errors);
        Assert.DoesNotContain("Unhandled exception", outcome.Errors);
    }

    /// <summary>The window's frames differ in length from frame to frame; the replay steps the recorded lengths either way.</summary>
    [XvfbTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARunRecordedInOneLoopReplaysInTheOtherToTheSameResult(bool recordInWindow)
    {
        using var recorded = new TempFolder();
        using var replayed = new TempFolder();
        var file = recorded.File("run.rep");
        string[] headless = ["--headless"];
        // The first argument and --headless go together: the option is left out exactly when the
        // run is to have a window.
        var run = Run(recordInWindow, [.. recordInWindow ? [] : headless, "--autoplay", "--levels", "1", "--no-vsync", "--record", file, "--data-dir", recorded.Path]);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);

        // Swaps the loop and leaves out --autoplay and --levels, which the file supplies.
        var replay = Run(!recordInWindow, [.. recordInWindow ? headless : [], "--replay", file, "--no-vsync", "--data-dir", replayed.Path]);

        Assert.True(replay.ExitCode == 0, replay.Output + replay.Errors);
        Assert.Single(ResultLines(run.Output));
        Assert.Equal(ResultLines(run.Output), ResultLines(replay.Output));
        Assert.Equal(Stored(recorded.Path), Stored(replayed.Path));
    }
}
