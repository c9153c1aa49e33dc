/*
 * Checks how DesktopFile stores and reads the desktop settings, using real files in a temporary
 * folder that each test makes for itself, so no state passes between tests. A test puts something
 * at the path PathIn gives, or has Save write it, then calls Load with a list that collects the
 * problems found. Load reports trouble through that list and still returns settings, while Save
 * throws an IOException when it can't write. The tests therefore look at the messages, the values
 * returned and what is left on disk.
 */
using SquadTrail.Desktop;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Desktop;

public class DesktopFileTests
{
    [Fact]
    public void WhatIsSavedIsReadBackAndTheGamesSettingsAreNotTouched()
    {
        using var folder = new TempFolder();
        var settings = new FileSettingsStore(folder.Path, new Log());
        settings.SetInt("Level", 3);
        settings.Save();
        // Taken after the game's own save, so the comparison further down covers only what
        // DesktopFile.Save does in the same folder.
        var before = File.ReadAllText(folder.File(FileSettingsStore.FileName));

        // The negative X shows that a window place left of the origin survives the round trip.
        DesktopFile.Save(folder.Path, new DesktopSettings { Volume = 0.3f, Muted = true, FullScreen = true, NewLevels = true, Window = new WindowPlace(-20, 40, 1280, 720) });
        var problems = new List<string>();
        var read = DesktopFile.Load(folder.Path, problems);

        Assert.Empty(problems);
        Assert.Equal((0.3f, true, true, true, new WindowPlace(-20, 40, 1280, 720)), (read.Volume, read.Muted, read.FullScreen, read.NewLevels, read.Window));
        Assert.Equal(before, File.ReadAllText(folder.File(FileSettingsStore.FileName)));
        // No temporary file may stay beside the settings once Save has returned.
        Assert.False(File.Exists(DesktopFile.PathIn(folder.Path) + ".tmp"));

        // A missing file is a normal first start: it gives defaults and adds no problem. The same
        // list is used again, so it must still be empty after both loads.
        using var empty = new TempFolder();
        var fresh = DesktopFile.Load(empty.Path, problems);
        Assert.Empty(problems);
        Assert.Equal((DesktopSettings.DefaultVolume, false, false, null), (fresh.Volume, fresh.Muted, fresh.NewLevels, fresh.Window));
    }

    /// <summary>A wrong value is named with its field, gets its default, and leaves the other values standing.</summary>
    [Theory]
    [InlineData("""{ "Volume": 1.5, "Muted": true }""", "field 'Volume' is 1.5, not a number from 0 to 1", true)]
    [InlineData("""{ "Volume": "loud", "Muted": true }""", "field 'Volume' is the text \"loud\"", true)]
    [InlineData("""{ "Muted": 1, "Volume": 0.2 }""", "field 'Muted' is 1, not true or false", false)]
    [InlineData("""{ "Volume": 0.2, "Muted": true, "Window": { "X": 0, "Y": 0, "Width": 5, "Height": 900 } }""", "field 'Window.Width' is 5, not a whole number from 120 to 16384", true)]
    [InlineData("""{ "Volume": 0.2, "Muted": true, "Window": { "X": 0, "Width": 500, "Height": 900 } }""", "field 'Window.Y' is missing", true)]
    [InlineData("""{ "Volume": 0.2, "Muted": true, "Window": [1, 2] }""", "field 'Window' is a list", true)]
    [InlineData("""{ "Volume": 0.2, "Muted": true, "Volum": 0.9 }""", "unknown field 'Volum'", true)]
    [InlineData("""{ "Volume": 0.2, "Muted": true, "NewLevels": "yes" }""", "field 'NewLevels' is the text \"yes\", not true or false", true)]
    public void ABadFieldIsNamedAndTheRestStands(string json, string named, bool mutedStands)
    {
        using var folder = new TempFolder();
        File.WriteAllText(DesktopFile.PathIn(folder.Path), json);

        var problems = new List<string>();
        var read = DesktopFile.Load(folder.Path, problems);

        // One entry must hold both the path and the field. Other entries may stand beside it.
        Assert.Contains(problems, p => p.Contains(DesktopFile.PathIn(folder.Path), StringComparison.Ordinal) && p.Contains(named, StringComparison.Ordinal));
        // Null in every row: either the JSON has no window, or one wrong or missing member drops
        // the whole window. With Width 5, the valid X, Y and Height 900 are not kept either.
        Assert.Null(read.Window);
        Assert.Equal(mutedStands, read.Muted);
        // The expected volume comes from the row's text: rows containing exactly "Volume": 0.2,
        // with that spacing, expect 0.2, and the rows with 1.5 or "loud" expect the default. A new
        // row with another valid volume would need this line changed.
        Assert.Equal(json.Contains("\"Volume\": 0.2", StringComparison.Ordinal) ? 0.2f : DesktopSettings.DefaultVolume, read.Volume);
        // The next save writes over it: the damaged file is kept aside first.
        Assert.Equal(json, File.ReadAllText(DesktopFile.PathIn(folder.Path) + ".damaged"));
    }

    [Theory]
    [InlineData("{ \"Volume\": 0.2, ")]
    [InlineData("[0.2]")]
    [InlineData("\u0000\u0001binary")]
    public void AFileThatIsNoObjectGivesTheDefaults(string text)
    {
        using var folder = new TempFolder();
        File.WriteAllText(DesktopFile.PathIn(folder.Path), text);

        var problems = new List<string>();
        var read = DesktopFile.Load(folder.Path, problems);

        // The rows are an object cut short, valid JSON that is a list, and control characters. All
        // must end in the same message.
        Assert.Contains(problems, p => p.Contains(DesktopFile.PathIn(folder.Path), StringComparison.Ordinal) && p.Contains("the defaults are used", StringComparison.Ordinal));
        Assert.Equal((DesktopSettings.DefaultVolume, false, null), (read.Volume, read.Muted, read.Window));
        Assert.True(File.Exists(DesktopFile.PathIn(folder.Path) + ".damaged"));
    }

    /// <summary>Bytes that are not UTF-8, wherever they stand, damage the whole file: one message, all the defaults, the file kept aside.</summary>
    [Theory]
    [InlineData("{\"Volume\": \"\xE5\"}")]
    [InlineData("{\"Vol\xE5me\": 0.2}")]
    [InlineData("{\"Muted\": true, \"Window\": {\"X\xE5\": 0}}")]
    [InlineData("{\"Muted\": true, \"Window\": {\"X\": \"\xE5\"}}")]
    public void TextThatIsNotUtf8GivesTheDefaultsWithOneMessage(string latin1)
    {
        using var folder = new TempFolder();
        // Latin-1 turns each character into the one byte of the same value, so \xE5 becomes a lone
        // 0xE5. In UTF-8 that byte must be followed by continuation bytes, and here a quote or a
        // letter follows.
        var bytes = System.Text.Encoding.Latin1.GetBytes(latin1);
        File.WriteAllBytes(DesktopFile.PathIn(folder.Path), bytes);

        var problems = new List<string>();
        var read = DesktopFile.Load(folder.Path, problems);

        // Leaves out the notice about the kept copy, so exactly one message may describe the
        // damage.
        var damage = Assert.Single(problems, p => !p.StartsWith("The damaged desktop settings are kept as", StringComparison.Ordinal));
        // The position counts bytes from zero: in the first row 0xE5 follows twelve ASCII
        // characters, so the message says byte 12.
        Assert.Contains($"'{DesktopFile.PathIn(folder.Path)}' is not UTF-8 text (byte {Array.IndexOf(bytes, (byte)0xE5)}); the defaults are used", damage);
        // The damage message plus the notice about the kept copy.
        Assert.Equal(2, problems.Count);
        Assert.Equal((DesktopSettings.DefaultVolume, false, null), (read.Volume, read.Muted, read.Window));
        // Compared as bytes, because decoding as text would replace the invalid byte and hide a
        // change.
        Assert.Equal(bytes, File.ReadAllBytes(DesktopFile.PathIn(folder.Path) + ".damaged"));
    }

    [Fact]
    public void ADamagedFileNeverWritesOverAnEarlierDamagedOne()
    {
        using var folder = new TempFolder();
        var path = DesktopFile.PathIn(folder.Path);
        // Takes the first name for a kept copy, so the next damaged file has to go to
        // ".damaged.2".
        File.WriteAllText(path + ".damaged", "first damage");

        File.WriteAllText(path, "[2]");
        var problems = new List<string>();
        DesktopFile.Load(folder.Path, problems);

        // The notice about the kept copy is the last problem added.
        Assert.Contains($"kept as '{path}.damaged.2'", problems.Last());
        Assert.Equal("first damage", File.ReadAllText(path + ".damaged"));
        Assert.Equal("[2]", File.ReadAllText(path + ".damaged.2"));
    }

    [Fact]
    public void AFolderInThePlaceOfTheFileIsReportedOnReadAndOnSave()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(DesktopFile.PathIn(folder.Path));

        var problems = new List<string>();
        DesktopFile.Load(folder.Path, problems);
        Assert.Contains(problems, p => p.Contains(DesktopFile.PathIn(folder.Path), StringComparison.Ordinal) && p.Contains("is a folder, not a file", StringComparison.Ordinal));

        var error = Assert.Throws<IOException>(() => DesktopFile.Save(folder.Path, new DesktopSettings()));
        Assert.Contains($"'{DesktopFile.PathIn(folder.Path)}' is a folder, not a file", error.Message);
        // GetFiles does not list folders, so the blocking folder is not counted, but a leftover
        // temporary file or kept copy would be.
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void AFileThatCannotBeReadIsNeverWrittenOver()
    {
        using var folder = new TempFolder();
        var path = DesktopFile.PathIn(folder.Path);
        // Reading this process's memory from its start fails with an input/output error, for any user:
        // a stand-in for a file the player may not read.
        File.CreateSymbolicLink(path, "/proc/self/mem");

        var problems = new List<string>();
        var settings = DesktopFile.Load(folder.Path, problems);
        Assert.Contains(problems, p => p.Contains("could not be read", StringComparison.Ordinal) && p.Contains(path, StringComparison.Ordinal));

        settings.Volume = 0.3f;
        var error = Assert.Throws<IOException>(() => DesktopFile.Save(folder.Path, settings));
        Assert.Contains(path, error.Message);
        // Replacing the path with a new file would have removed the link, so an intact target
        // shows it was left alone.
        Assert.Equal("/proc/self/mem", new FileInfo(path).LinkTarget);
        // The link is the only entry: an unreadable file is not treated as damaged, so no copy is
        // set aside, and the refused save leaves nothing behind.
        Assert.Equal([path], Directory.GetFileSystemEntries(folder.Path));
    }
}
