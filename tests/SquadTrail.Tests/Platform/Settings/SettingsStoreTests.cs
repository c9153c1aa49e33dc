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

    public static TheoryData<string> DamagedFiles => new()
    {
        "{\n  \"Level\": 2,\n  \"Mon",
        "",
        "\u0000\u0000\u0000\u0000",
        "{ \"Level\": \"two\" }",
        "[2, 40]",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileGivesOneWarningAndTheLastGoodCopy(string content)
    {
        using var folder = new TempFolder();
        var log = new Log();
        var first = SavedTwice(folder, log);
        File.WriteAllText(first.FilePath, content);

        var store = Open(folder, log);

        Assert.Equal((1, 40), (store.GetInt("Level"), store.GetInt("Money")));
        var warning = Assert.Single(log.Lines);
        Assert.Contains("damaged", warning);
        Assert.Contains("last good copy", warning);
        // The evidence stays until a good save replaces it, and a copy of it is kept.
        Assert.Equal(content, File.ReadAllText(store.FilePath));
        Assert.Equal(content, File.ReadAllText(store.DamagedCopyPath));

        store.SetInt("Level", 3);
        store.SaveIfChanged();
        var reopened = Open(folder, new Log());
        Assert.Equal((3, 40), (reopened.GetInt("Level"), reopened.GetInt("Money")));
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

    [Theory]
    [InlineData("/from/option", "/from/env", "/from/option")]
    [InlineData(null, "/from/env", "/from/env")]
    [InlineData("", "/from/env", "/from/env")]
    public void TheDataFolderOptionBeatsTheEnvironment(string? option, string? environment, string expected)
    {
        using var folder = new TempFolder();
        string Rooted(string path) => folder.Path + path;

        var resolved = DataFolder.Resolve(option is { Length: > 0 } ? Rooted(option) : option,
            name => name == DataFolder.EnvironmentVariable && environment is not null ? Rooted(environment) : null);

        Assert.Equal(Rooted(expected), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void WithoutOverridesTheDataFolderIsThePlatformsUserDataFolder()
    {
        var expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), DataFolder.AppFolderName);
        Assert.Equal(expected, DataFolder.PlatformDefault());
    }
}
