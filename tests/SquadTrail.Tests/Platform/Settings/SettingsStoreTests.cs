/*
 * Drives FileSettingsStore through real files in a temporary folder: saving, reopening, recovery
 * from damage and refused saves. Many tests start from SavedTwice, which leaves Level 2 in the
 * settings file and Level 1 in the last good copy, so the level read back tells which file was
 * used. They then damage, hold or block a file, open another store on the same folder, and check
 * its values, the log lines and what is left on disk. The last test runs the store inside an
 * engine, where the frame itself does the saving.
 */
using System.Text;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Settings;

public sealed class SettingsStoreTests
{
    /// <summary>
    /// Each call reads the folder afresh, so a second store sees only what reached the disk.
    /// Opening can also change the folder: a damaged file is moved aside at that point.
    /// </summary>
    private static FileSettingsStore Open(TempFolder folder, Log log) => new(folder.Path, log);

    /// <summary>A store saved twice: the file holds Level 2, the last good copy Level 1.</summary>
    private static FileSettingsStore SavedTwice(TempFolder folder, Log log)
    {
        // Money is set before the first save, so both files hold 40. Only Level differs between
        // them, 2 against 1.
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
        // Both stores wrote to this log, so neither a normal save nor a clean start reports
        // anything.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each entry is unusable in its own way: text cut off inside a key, no bytes, zero bytes, text
    /// where a whole number belongs, a list in place of an object, and bytes that are not UTF-8.
    /// </summary>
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

        // Level 1 can only come from the last good copy, since the settings file held 2 before it
        // was overwritten.
        Assert.Equal((1, 40), (store.GetInt("Level"), store.GetInt("Money")));
        var warning = Assert.Single(log.Lines);
        Assert.Contains("damaged", warning);
        Assert.Contains("last good copy", warning);
        // The evidence is moved aside at once, where no save writes.
        Assert.Equal(store.FilePath + ".damaged", store.DamagedCopyPath);
        Assert.Contains($"kept as '{store.DamagedCopyPath}'", warning);
        Assert.Equal(content, File.ReadAllBytes(store.DamagedCopyPath!));

        // The store must stay usable after a recovery: the new Level is saved together with the
        // Money of 40 taken from the last good copy.
        store.SetInt("Level", 3);
        store.SaveIfChanged();
        var reopened = Open(folder, new Log());
        Assert.Equal((3, 40), (reopened.GetInt("Level"), reopened.GetInt("Money")));
        // The next start is clean again.
        var next = new Log();
        Open(folder, next);
        Assert.Empty(next.Lines);
    }

    /// <summary>
    /// Which file is held open, and in what state the settings file is. The backup matters only
    /// when the settings file gives no values, so both backup cases first delete or damage that
    /// file.
    /// </summary>
    public enum Held
    {
        Settings,
        BackupWithTheSettingsMissing,
        BackupWithTheSettingsDamaged,
    }

    /// <summary>
    /// A file the store may not read (held by another program here; no permission elsewhere) may hold
    /// good values: it is not damaged, so the store names it and stops before it moves or writes anything.
    /// </summary>
    [Theory]
    [InlineData(Held.Settings)]
    [InlineData(Held.BackupWithTheSettingsMissing)]
    [InlineData(Held.BackupWithTheSettingsDamaged)]
    public void AFileThatCannotBeReadStopsTheStoreBeforeAnythingIsWritten(Held held)
    {
        using var folder = new TempFolder();
        var first = SavedTwice(folder, new Log());
        if (held == Held.BackupWithTheSettingsMissing) File.Delete(first.FilePath);
        if (held == Held.BackupWithTheSettingsDamaged) File.WriteAllText(first.FilePath, "{ \"Level\": ");
        var unreadable = held == Held.Settings ? first.FilePath : first.BackupPath;
        // Taken after the files are prepared, so the comparison at the end covers only what
        // opening the store did.
        var before = Snapshot(folder);
        var log = new Log();

        IOException error;
        // FileShare.None makes the store's own attempt to open the file fail. The stream has to be
        // closed again before the second Snapshot, which reads the same file.
        using (new FileStream(unreadable, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            error = Assert.Throws<IOException>(() => Open(folder, log));
        }

        Assert.Contains($"'{unreadable}' cannot be read (", error.Message);
        Assert.Contains("nothing was changed", error.Message);
        // Holds even in the case where the settings file really is damaged: the error is about the
        // file that could not be read.
        Assert.DoesNotContain("is damaged", error.Message);
        Assert.Empty(log.Lines);
        Assert.Equal(before, Snapshot(folder));
    }

    /// <summary>
    /// One line for each file, with its name and content in hex, so an added, removed, renamed or
    /// altered file breaks the equality. Sorted because GetFiles promises no order; subfolders are
    /// not looked into.
    /// </summary>
    private static string[] Snapshot(TempFolder folder) =>
        Directory.GetFiles(folder.Path).Order(StringComparer.Ordinal).Select(f => $"{Path.GetFileName(f)}: {Convert.ToHexString(File.ReadAllBytes(f))}").ToArray();

    /// <summary>Each damage is kept under a name of its own; names taken by earlier copies, a folder or a dangling link are passed over.</summary>
    [Fact]
    public void ADamagedCopyNeverWritesOverAnEarlierOne()
    {
        using var folder = new TempFolder();
        var first = SavedTwice(folder, new Log());
        var damaged = first.FilePath + ".damaged";
        // With the plain name, ".2" and ".3" taken, the first free name is ".damaged.4". The copy
        // made in the first round then pushes the second round on to ".damaged.5".
        File.WriteAllText(damaged, "older damage");
        Directory.CreateDirectory(damaged + ".2");
        File.CreateSymbolicLink(damaged + ".3", folder.File("nowhere"));

        foreach (var (content, keptAs) in new[] { ("{ \"Level\": ", ".damaged.4"), ("[1]", ".damaged.5") })
        {
            File.WriteAllText(first.FilePath, content);
            var log = new Log();
            var store = Open(folder, log);
            Assert.Equal(first.FilePath + keptAs, store.DamagedCopyPath);
            Assert.Contains($"kept as '{store.DamagedCopyPath}'", Assert.Single(log.Lines));
            // A changed value followed by a save gives the store a reason to write, which must
            // leave the copy just set aside untouched.
            store.SetInt("Money", 60);
            store.Save();
            Assert.Equal(content, File.ReadAllText(store.DamagedCopyPath!));
        }
        Assert.Equal("older damage", File.ReadAllText(damaged));
        Assert.True(Directory.Exists(damaged + ".2"));
    }

    /// <summary>With both files damaged the store starts empty, and the saves that follow write over neither.</summary>
    [Fact]
    public void ADamagedLastGoodCopyIsKeptAsideToo()
    {
        using var folder = new TempFolder();
        var first = SavedTwice(folder, new Log());
        File.WriteAllText(first.FilePath, "{ \"Level\": ");
        File.WriteAllText(first.BackupPath, "{ \"Level\": 1, ");
        var log = new Log();

        var store = Open(folder, log);
        Assert.False(store.HasKey("Level"));
        // Two damaged files still give one log line, and it names where the backup was kept.
        Assert.Contains($"kept as '{first.BackupPath}.damaged'", Assert.Single(log.Lines));
        // Two saves are needed to reach both files: the first stores Level 1, and the second
        // stores Level 2 and leaves Level 1 as the last good copy.
        for (int level = 1; level <= 2; level++)
        {
            store.SetInt("Level", level);
            store.Save();
        }

        Assert.Equal("{ \"Level\": ", File.ReadAllText(store.DamagedCopyPath!));
        Assert.Equal("{ \"Level\": 1, ", File.ReadAllText(first.BackupPath + ".damaged"));
        Assert.Equal(2, Open(folder, new Log()).GetInt("Level"));
        Assert.Contains("\"Level\": 1", File.ReadAllText(first.BackupPath));
    }

    [Fact]
    public void AByteOrderMarkIsNoDamage()
    {
        using var folder = new TempFolder();
        var log = new Log();
        // The prefix is the UTF-8 byte order mark, three bytes that some editors put before the
        // text. The JSON after it must be read as usual.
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
    [InlineData("", Obstacle.Folder)]
    [InlineData("", Obstacle.DanglingLink)]
    [InlineData(".bak", Obstacle.Folder)]
    [InlineData(".bak", Obstacle.DanglingLink)]
    [InlineData(".tmp", Obstacle.Folder)]
    [InlineData(".tmp", Obstacle.DanglingLink)]
    public void AnObstacleInPlaceOfAStoreFileIsNamedAndNothingIsLost(string suffix, Obstacle obstacle)
    {
        // The suffix picks the path to block: none for the settings file, ".bak" for the last good
        // copy, ".tmp" for the temporary file. SavedTwice leaves no temporary file, and
        // File.Delete accepts a missing one.
        using var folder = new TempFolder();
        var first = SavedTwice(folder, new Log());
        var blocked = first.FilePath + suffix;
        // The obstacle takes the file's place; with the settings file gone the last good copy holds Level 1.
        File.Delete(blocked);
        // Null when the settings file is the one replaced. In the other cases these bytes must
        // survive the failed saves unchanged.
        var evidence = File.Exists(first.FilePath) ? File.ReadAllBytes(first.FilePath) : null;
        if (obstacle == Obstacle.Folder) Directory.CreateDirectory(blocked);
        else File.CreateSymbolicLink(blocked, folder.File("nowhere"));
        string problem = obstacle == Obstacle.Folder ? "is a folder, not a file" : "which does not exist";
        var log = new Log();

        var store = Open(folder, log);

        // A blocked settings file means the values come from the last good copy, hence Level 1;
        // otherwise the settings file is read and gives 2.
        int expectedLevel = suffix.Length == 0 ? 1 : 2;
        Assert.Equal((expectedLevel, 40), (store.GetInt("Level"), store.GetInt("Money")));
        // Only an obstacle in place of the settings file is reported on opening. The other two
        // paths come to light when a save needs them.
        if (suffix.Length == 0) Assert.Contains(problem, Assert.Single(log.Lines));
        else Assert.Empty(log.Lines);

        store.SetInt("Money", 50);
        // The second call has no new value to store, yet it counts as another failure: a refused
        // save keeps its change waiting.
        store.SaveIfChanged();
        store.SaveIfChanged();
        var refusal = log.Lines.Last();
        // A folder is described in the same words at start-up and at a save. For a link the
        // start-up line speaks of the missing target, while the refusal names the link itself.
        Assert.Contains($"'{blocked}' {(obstacle == Obstacle.Folder ? problem : "is a symbolic link")}", refusal);
        Assert.Contains("tried again", refusal);
        Assert.Equal(2, store.FailedSaves);
        if (evidence is not null) Assert.Equal(evidence, File.ReadAllBytes(first.FilePath));

        if (obstacle == Obstacle.Folder) Directory.Delete(blocked);
        else File.Delete(blocked);
        // Nothing is set again here, so the 50 that reaches the disk is the value that waited
        // through both failures.
        store.SaveIfChanged();

        Assert.Contains("after 2 failed attempts", log.Lines.Last());
        Assert.Equal((expectedLevel, 50), (Open(folder, new Log()).GetInt("Level"), Open(folder, new Log()).GetInt("Money")));
    }

    [Fact]
    public void ADamagedFileWithoutAGoodCopyStartsEmptyButSaysSo()
    {
        using var folder = new TempFolder();
        var log = new Log();
        File.WriteAllText(Path.Combine(folder.Path, FileSettingsStore.FileName), "{ \"Level\": ");

        var store = Open(folder, log);

        // HasKey rather than GetInt, because a missing key also reads as zero.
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

        // Level 99 would show that the temporary file had been read. It is ignored without a
        // warning, and the next save clears it away.
        Assert.Equal((2, 40), (store.GetInt("Level"), store.GetInt("Money")));
        Assert.Empty(log.Lines);
        store.SetInt("Money", 50);
        store.Save();
        Assert.False(File.Exists(store.TemporaryPath));
        Assert.Equal(50, Open(folder, log).GetInt("Money"));
    }

    /// <summary>A save the disk refuses halfway leaves no temporary file; the values wait in memory for the next save.</summary>
    [FullDiskFact]
    public void ASaveOnAFullDiskLeavesNoTemporaryFileAndIsTriedAgain()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var store = SavedTwice(folder, log);
        // Set up only after SavedTwice, so that the two earlier saves succeed and leave 40 on disk
        // to compare with.
        FullDiskFactAttribute.StandIn(store.TemporaryPath);

        store.SetInt("Money", 70);
        store.SaveIfChanged();

        Assert.Equal(1, store.FailedSaves);
        Assert.Contains("could not be saved", log.Lines.Last());
        // Neither a file nor a link may remain at the path, so a link is looked for by its target
        // as well.
        Assert.False(Path.Exists(store.TemporaryPath) || new FileInfo(store.TemporaryPath).LinkTarget is not null);
        // A separate store reads the disk, which still has the old 40, while the 70 exists only in
        // the first store's memory.
        Assert.Equal(40, Open(folder, new Log()).GetInt("Money"));
        // No value is set in between: the change is still pending, and this call writes it.
        store.SaveIfChanged();
        Assert.Equal(70, Open(folder, new Log()).GetInt("Money"));
        Assert.False(File.Exists(store.TemporaryPath));
    }

    [Fact]
    public void AValueSetDuringAFrameIsOnDiskWhenTheFrameEnds()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var store = Open(folder, log);
        // The engine gets the same store that the test inspects, so what a behaviour sets through
        // Engine.Settings lands in this folder.
        using var engine = new Engine(new EngineServices { Settings = store, Log = log });
        var writer = engine.CreateObject("Writer").AddComponent<SettingWriter>();
        engine.Step(0.02f);

        writer.Value = 7;
        engine.Step(0.02f);

        // The test never calls Save, so finding 7 through a new store shows that Step itself wrote
        // it.
        Assert.Equal(7, Open(folder, log).GetInt("Level"));
        // A frame that changes nothing writes nothing.
        File.Delete(store.FilePath);
        // The writer sets Level to 7 once more in this frame. An equal value does not count as a
        // change, or the deleted file would be back.
        engine.Step(0.02f);
        Assert.False(File.Exists(store.FilePath));
    }

    /// <summary>
    /// Sets Level in each of its frames, whether or not Value has changed, so one behaviour serves
    /// both the frame that must save and the frame that must not.
    /// </summary>
    private sealed class SettingWriter : Behaviour
    {
        public int Value;

        protected internal override void OnFrame() => Engine.Settings.SetInt("Level", Value);
    }
}
