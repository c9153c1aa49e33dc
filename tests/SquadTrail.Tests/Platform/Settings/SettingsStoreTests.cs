using System.Text;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Settings;

public sealed class SettingsStoreTests
{
    private static FileSettingsStore Open(TempFolder folder, Log log) => new(folder.Path, log);

    /// <summary>A store saved twice: the file holds Level 2, the last good copy Level 1.</summary>
    private static FileSettingsStore SavedTwice(TempFolder folder, Log log)
    {
        var store = Open(folder, log);
        store.SetInt("Level", 1);
        store.SetInt("Money", 40);
        store.Save();
        store.SetInt("Level", 2);
        store.Save();
        return store;
    }

    [Fact]
    public void ValuesRoundTripAcrossInstancesAndMissingKeysReadZero()
    {
        using var folder = new TempFolder();
        var log = new Log();
        SavedTwice(folder, log);

        var reopened = Open(folder, log);

        Assert.Equal((2, 40), (reopened.GetInt("Level"), reopened.GetInt("Money")));
        Assert.True(reopened.HasKey("Money"));
        Assert.False(reopened.HasKey("Keys"));
        Assert.Equal(0, reopened.GetInt("Keys"));
        Assert.Empty(log.Lines);
    }

    public static TheoryData<byte[]> DamagedFiles => new()
    {
        Encoding.UTF8.GetBytes("{\n  \"Level\": 2,\n  \"Mon"),
        Array.Empty<byte>(),
        new byte[] { 0, 0, 0, 0 },
        Encoding.UTF8.GetBytes("{ \"Level\": \"two\" }"),
        Encoding.UTF8.GetBytes("[2, 40]"),
        // A key saved by an editor in Latin-1: its byte 0xE5 is not UTF-8.
        Encoding.Latin1.GetBytes("{ \"Lev\u00E5l\": 2 }"),
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileGivesOneWarningAndTheLastGoodCopy(byte[] content)
    {
        using var folder = new TempFolder();
        var log = new Log();
        var first = SavedTwice(folder, log);
        File.WriteAllBytes(first.FilePath, content);

        var store = Open(folder, log);

        Assert.Equal((1, 40), (store.GetInt("Level"), store.GetInt("Money")));
        var warning = Assert.Single(log.Lines);
        Assert.Contains("damaged", warning);
        Assert.Contains("last good copy", warning);
        // The evidence stays until a good save replaces it, and a copy of it is kept.
        Assert.Equal(content, File.ReadAllBytes(store.FilePath));
        Assert.Equal(content, File.ReadAllBytes(store.DamagedCopyPath));

        store.SetInt("Level", 3);
        store.SaveIfChanged();
        var reopened = Open(folder, new Log());
        Assert.Equal((3, 40), (reopened.GetInt("Level"), reopened.GetInt("Money")));
        // The next start is clean again.
        var next = new Log();
        Open(folder, next);
        Assert.Empty(next.Lines);
    }

    [Fact]
    public void AByteOrderMarkIsNoDamage()
    {
        using var folder = new TempFolder();
        var log = new Log();
        File.WriteAllBytes(folder.File(FileSettingsStore.FileName), [.. "\uFEFF"u8, .. "{ \"Level\": 6 }"u8]);

        Assert.Equal(6, Open(folder, log).GetInt("Level"));
        Assert.Empty(log.Lines);
    }

    public enum Obstacle
    {
        Folder,
        DanglingLink,
    }

    /// <summary>
    /// Something other than a file where one of the store's files goes: the start-up and every failed
    /// save say which path and what is wrong, nothing stored is lost, and once it is moved away the
    /// waiting values are saved.
    /// </summary>
    [Theory]
    [InlineData("", Obstacle.Folder, false)]
    [InlineData("", Obstacle.DanglingLink, false)]
    [InlineData(".bak", Obstacle.Folder, false)]
    [InlineData(".bak", Obstacle.DanglingLink, false)]
    [InlineData(".tmp", Obstacle.Folder, false)]
    [InlineData(".tmp", Obstacle.DanglingLink, false)]
    [InlineData(".damaged", Obstacle.Folder, true)]
    [InlineData(".damaged", Obstacle.DanglingLink, true)]
    public void AnObstacleInPlaceOfAStoreFileIsNamedAndNothingIsLost(string suffix, Obstacle obstacle, bool mainDamaged)
    {
        using var folder = new TempFolder();
        var first = SavedTwice(folder, new Log());
        var blocked = first.FilePath + suffix;
        // The obstacle takes the file's place; with the settings file gone the last good copy holds Level 1.
        File.Delete(blocked);
        if (mainDamaged) File.WriteAllText(first.FilePath, "{ \"Level\": ");
        var evidence = File.Exists(first.FilePath) ? File.ReadAllBytes(first.FilePath) : null;
        if (obstacle == Obstacle.Folder) Directory.CreateDirectory(blocked);
        else File.CreateSymbolicLink(blocked, folder.File("nowhere"));
        string problem = obstacle == Obstacle.Folder ? "is a folder, not a file" : "which does not exist";
        var log = new Log();

        var store = Open(folder, log);

        int expectedLevel = suffix.Length == 0 || mainDamaged ? 1 : 2;
        Assert.Equal((expectedLevel, 40), (store.GetInt("Level"), store.GetInt("Money")));
        if (suffix.Length == 0 || mainDamaged) Assert.Contains(problem, Assert.Single(log.Lines));
        else Assert.Empty(log.Lines);

        store.SetInt("Money", 50);
        store.SaveIfChanged();
        store.SaveIfChanged();
        var refusal = log.Lines.Last();
        Assert.Contains($"'{blocked}' {(obstacle == Obstacle.Folder ? problem : "is a symbolic link")}", refusal);
        Assert.Contains("tried again", refusal);
        Assert.Equal(2, store.FailedSaves);
        if (evidence is not null) Assert.Equal(evidence, File.ReadAllBytes(first.FilePath));

        if (obstacle == Obstacle.Folder) Directory.Delete(blocked);
        else File.Delete(blocked);
        store.SaveIfChanged();

        Assert.Contains("after 2 failed attempts", log.Lines.Last());
        Assert.Equal((expectedLevel, 50), (Open(folder, new Log()).GetInt("Level"), Open(folder, new Log()).GetInt("Money")));
        // A damaged file whose copy could not be kept moved aside at the save instead.
        if (mainDamaged) Assert.Equal(evidence, File.ReadAllBytes(store.DamagedCopyPath));
    }

    [Fact]
    public void ADamagedFileWithoutAGoodCopyStartsEmptyButSaysSo()
    {
        using var folder = new TempFolder();
        var log = new Log();
        File.WriteAllText(Path.Combine(folder.Path, FileSettingsStore.FileName), "{ \"Level\": ");

        var store = Open(folder, log);

        Assert.False(store.HasKey("Level"));
        Assert.Contains("start empty", Assert.Single(log.Lines));
    }

    [Fact]
    public void AnInterruptedSaveLeavesTheStoredValuesIntact()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var first = SavedTwice(folder, log);
        // A kill during a save leaves a half-written temporary file beside an untouched settings file.
        File.WriteAllText(first.TemporaryPath, "{ \"Level\": 99, \"Mo");

        var store = Open(folder, log);

        Assert.Equal((2, 40), (store.GetInt("Level"), store.GetInt("Money")));
        Assert.Empty(log.Lines);
        store.SetInt("Money", 50);
        store.Save();
        Assert.False(File.Exists(store.TemporaryPath));
        Assert.Equal(50, Open(folder, log).GetInt("Money"));
    }

    [Fact]
    public void AValueSetDuringAFrameIsOnDiskWhenTheFrameEnds()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var store = Open(folder, log);
        using var engine = new Engine(new EngineServices { Settings = store, Log = log });
        var writer = engine.CreateObject("Writer").AddComponent<SettingWriter>();
        engine.Step(0.02f);

        writer.Value = 7;
        engine.Step(0.02f);

        Assert.Equal(7, Open(folder, log).GetInt("Level"));
        // A frame that changes nothing writes nothing.
        File.Delete(store.FilePath);
        engine.Step(0.02f);
        Assert.False(File.Exists(store.FilePath));
    }

    private sealed class SettingWriter : Behaviour
    {
        public int Value;

        protected internal override void OnFrame() => Engine.Settings.SetInt("Level", Value);
    }
}
