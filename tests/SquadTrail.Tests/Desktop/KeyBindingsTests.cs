/*
 * Checks key bindings through a save and load in a temporary folder, through direct calls to Set,
 * and through the list that DesktopSwitches.ShowTo hands to the game. Two rules run through the
 * tests: a key serves one action at a time, and a bad entry in the file costs only that entry.
 * Load reports what it could not use in the list passed to it instead of throwing, so the tests
 * look there for errors.
 */
using Raylib_cs;
using SquadTrail.Desktop;
using SquadTrail.Desktop.Input;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Desktop;

/// <summary>The keys a player moves, as the desktop file keeps them and the settings screen shows them.</summary>
public class KeyBindingsTests
{
    [Fact]
    public void MovedKeysSurviveARestartAndAFileWithoutKeysLoadsWhole()
    {
        using var folder = new TempFolder();
        // A desktop file as the game wrote it before keys could move: everything in it still loads.
        File.WriteAllText(DesktopFile.PathIn(folder.Path), """{ "Volume": 0.3, "Muted": true, "FullScreen": false, "Window": { "X": 5, "Y": 6, "Width": 700, "Height": 900 } }""");
        // The same list goes into both loads, so the second empty check would also show a
        // complaint about the file the game has just saved itself.
        var problems = new List<string>();
        var old = DesktopFile.Load(folder.Path, problems);
        Assert.Empty(problems);
        Assert.Equal((0.3f, true, new WindowPlace(5, 6, 700, 900)), (old.Volume, old.Muted, old.Window));
        Assert.Equal(KeyboardKey.M, old.Keys.KeyOf(BoundAction.Mute));

        old.Keys.Set(BoundAction.Pause, KeyboardKey.Q);
        // Setting a key that is in use swaps the two actions, so neither is left without a key and
        // no key serves both.
        old.Keys.Set(BoundAction.Mute, KeyboardKey.W); // steering up had W: it takes M
        DesktopFile.Save(folder.Path, old);
        var read = DesktopFile.Load(folder.Path, problems);

        Assert.Empty(problems);
        // SteerLeft was never touched and still has its default A, which shows that the swap moved
        // only the two actions involved.
        Assert.Equal((KeyboardKey.Q, KeyboardKey.W, KeyboardKey.M, KeyboardKey.A),
            (read.Keys.KeyOf(BoundAction.Pause), read.Keys.KeyOf(BoundAction.Mute), read.Keys.KeyOf(BoundAction.SteerUp), read.Keys.KeyOf(BoundAction.SteerLeft)));
        Assert.Equal((0.3f, true, new WindowPlace(5, 6, 700, 900)), (read.Volume, read.Muted, read.Window));
    }

    /// <summary>
    /// Keys are accepted by name only. Enum parsing in .NET also takes digits in text, so "81" must
    /// be refused separately from the bare number 81. "Up" is a real key but is reserved for the
    /// menus. When two actions claim Q, the first keeps it and the later one, Pause, is reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "Muted": true, "Keys": { "Pause": "Up" } }""", "field 'Keys.Pause' is the text \"Up\"")]
    [InlineData("""{ "Muted": true, "Keys": { "Pause": "Nope" } }""", "field 'Keys.Pause' is the text \"Nope\"")]
    [InlineData("""{ "Muted": true, "Keys": { "Pause": "81" } }""", "field 'Keys.Pause' is the text \"81\"")]
    [InlineData("""{ "Muted": true, "Keys": { "Pause": 81 } }""", "field 'Keys.Pause' is 81")]
    [InlineData("""{ "Muted": true, "Keys": { "Jump": "Q" } }""", "unknown field 'Keys.Jump'")]
    [InlineData("""{ "Muted": true, "Keys": { "Mute": "Q", "Pause": "Q" } }""", "field 'Keys.Pause' puts Q on a key another action has already")]
    [InlineData("""{ "Muted": true, "Keys": [] }""", "field 'Keys' is a list")]
    public void ABadKeyIsNamedAndItsActionKeepsItsDefault(string json, string named)
    {
        using var folder = new TempFolder();
        File.WriteAllText(DesktopFile.PathIn(folder.Path), json);
        var problems = new List<string>();
        var read = DesktopFile.Load(folder.Path, problems);

        // One and the same message must give both the file's path and the field, so that a player
        // can find the entry.
        Assert.Contains(problems, p => p.Contains(DesktopFile.PathIn(folder.Path), StringComparison.Ordinal) && p.Contains(named, StringComparison.Ordinal));
        Assert.Equal(KeyboardKey.P, read.Keys.KeyOf(BoundAction.Pause));
        // Muted stands in the same file as the bad entry, so reading it as true proves the rest
        // was not thrown away.
        Assert.True(read.Muted);
        // Even a single bad key leaves a ".damaged" file beside the settings.
        Assert.True(File.Exists(DesktopFile.PathIn(folder.Path) + ".damaged"));
    }

    [Theory]
    [InlineData(KeyboardKey.Up)]
    [InlineData(KeyboardKey.Enter)]
    [InlineData(KeyboardKey.Escape)]
    [InlineData(KeyboardKey.Tab)]
    [InlineData(KeyboardKey.Null)]
    public void TheMenusKeysTakeNoBinding(KeyboardKey key)
    {
        Assert.False(KeyBindings.CanBind(key));
        // Set refuses these keys itself by throwing, so a caller with a key straight from the
        // player should ask CanBind first.
        Assert.Throws<ArgumentException>(() => new KeyBindings().Set(BoundAction.Pause, key));
    }

    [Fact]
    public void TheGameIsShownEveryActionWithItsKeyAndAMoveUpdatesTheNames()
    {
        var settings = new DesktopSettings();
        var host = new HostRequests();
        DesktopSwitches.ShowTo(settings, host);
        Assert.Equal(KeyBindings.Actions.Count, host.KeyBindings.Count);
        // The list begins with steering up, and the test relies on that position. An action
        // without a key is still listed, with "-" as its key name.
        Assert.Equal(("STEER UP", "W"), (host.KeyBindings[0].Action, host.KeyBindings[0].KeyName));
        Assert.Contains(host.KeyBindings, b => b is { Action: "VOLUME DOWN", KeyName: "-" });

        settings.Keys.Set(BoundAction.SteerUp, KeyboardKey.I);
        // ShowTo has to be called again after a move for the names to change. It replaces the
        // earlier entries: the count stays the same instead of doubling.
        DesktopSwitches.ShowTo(settings, host);
        Assert.Equal(KeyBindings.Actions.Count, host.KeyBindings.Count);
        Assert.Equal("I", host.KeyBindings[0].KeyName);
    }
}
