/*
 * Checks how the player's folders are chosen and how files are carried from the data folder into
 * another one. The resolving tests hand in environment variables as delegates, so a case never has
 * to change the process's own environment. The XDG test compares paths alone, while the others
 * work on real temporary folders. The move tests judge EarlierLayout.MoveOver by the files left on
 * both sides and by the notes it adds to the caller's list.
 */
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Services;

public sealed class PlayerFoldersTests
{
    [Theory]
    [InlineData("/from/option", "/from/env", "/from/option")]
    [InlineData(null, "/from/env", "/from/env")]
    [InlineData("", "/from/env", "/from/env")]
    public void ANamedFolderHoldsEverythingAndTheOptionBeatsTheEnvironment(string? option, string? environment, string expected)
    {
        using var folder = new TempFolder();
        // Joined as plain text because the paths start with a slash: Path.Combine would drop the
        // temporary folder and return "/from/env" alone.
        string Rooted(string path) => folder.Path + path;

        // Null and empty options go in unrooted, so Resolve sees them as they are and falls back
        // to the variable.
        var resolved = DataFolder.Resolve(option is { Length: > 0 } ? Rooted(option) : option,
            name => name == DataFolder.EnvironmentVariable && environment is not null ? Rooted(environment) : null);

        Assert.Equal(PlayerFolders.OneFolder(Rooted(expected)), resolved);
        // Nothing in the test creates this folder, so its presence shows that Resolve did.
        Assert.True(Directory.Exists(resolved.Data));
    }

    /// <summary>Each of data, config and state: the variable's folder when it is an absolute path, else the usual place under the home folder.</summary>
    [Theory]
    [InlineData(null, null, null, "/home/p/.local/share/SquadTrail", "/home/p/.config/SquadTrail", "/home/p/.local/state/SquadTrail")]
    [InlineData("/xdg/data", "/xdg/config", "/xdg/state", "/xdg/data/SquadTrail", "/xdg/config/SquadTrail", "/xdg/state/SquadTrail")]
    [InlineData("", "relative/config", "/xdg/state", "/home/p/.local/share/SquadTrail", "/home/p/.config/SquadTrail", "/xdg/state/SquadTrail")]
    public void OnLinuxTheFoldersFollowTheXdgBaseDirectories(string? dataHome, string? configHome, string? stateHome, string data, string config, string state)
    {
        var variables = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/p",
            ["XDG_DATA_HOME"] = dataHome,
            ["XDG_CONFIG_HOME"] = configHome,
            ["XDG_STATE_HOME"] = stateHome,
        };

        var folders = DataFolder.XdgFolders(name => variables.GetValueOrDefault(name));

        Assert.Equal(new PlayerFolders(data, config, state), folders);
    }

    [Fact]
    public void AFileLeftInTheDataFolderIsMovedWhole()
    {
        using var data = new TempFolder();
        using var config = new TempFolder();
        File.WriteAllText(data.File("desktop.json"), "{\"Volume\": 0.3}");
        var notes = new List<string>();

        // "absent.json" is never created; the single note below shows that a listed file which is
        // missing is passed over silently.
        EarlierLayout.MoveOver(data.Path, config.Path, ["desktop.json", "absent.json"], notes);

        Assert.False(File.Exists(data.File("desktop.json")));
        Assert.Equal("{\"Volume\": 0.3}", File.ReadAllText(config.File("desktop.json")));
        Assert.Contains(config.File("desktop.json"), Assert.Single(notes));
    }

    [Fact]
    public void AFileAlreadyInItsNewFolderIsNotWrittenOverAndTheOldCopyStays()
    {
        using var data = new TempFolder();
        using var state = new TempFolder();
        File.WriteAllText(data.File("log.txt"), "older\n");
        File.WriteAllText(state.File("log.txt"), "newer\n");
        var notes = new List<string>();

        EarlierLayout.MoveOver(data.Path, state.Path, ["log.txt"], notes);

        Assert.Equal("older\n", File.ReadAllText(data.File("log.txt")));
        Assert.Equal("newer\n", File.ReadAllText(state.File("log.txt")));
        Assert.Contains("stays where it is", Assert.Single(notes));
    }
}
