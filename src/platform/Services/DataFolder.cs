namespace SquadTrail.Platform;

/// <summary>
/// Where a player's files go: <see cref="Data"/> holds the progress (settings, analytics), <see cref="Config"/>
/// the host's window and sound settings, <see cref="State"/> the log. The three are one folder on Windows,
/// on macOS and whenever a folder is named; on Linux and the other Unix systems they follow the XDG base directories.
/// </summary>
public sealed record PlayerFolders(string Data, string Config, string State)
{
    /// <summary>All three in one folder.</summary>
    public static PlayerFolders OneFolder(string folder) => new(folder, folder, folder);

    /// <summary>Creates the folders that are missing and returns their full paths.</summary>
    public PlayerFolders Create() =>
        new(Directory.CreateDirectory(Data).FullName, Directory.CreateDirectory(Config).FullName, Directory.CreateDirectory(State).FullName);
}

/// <summary>
/// Finds the player's folders: the `--data-dir` option when given, else the SQUADTRAIL_DATA_DIR
/// environment variable, each one folder for everything; else the platform's per-user places,
/// with "SquadTrail" below each. Windows keeps everything in %LOCALAPPDATA%, macOS in
/// ~/Library/Application Support; elsewhere the progress goes under $XDG_DATA_HOME (~/.local/share),
/// the window and sound settings under $XDG_CONFIG_HOME (~/.config) and the log under
/// $XDG_STATE_HOME (~/.local/state). A variable that is unset, empty or not an absolute path is
/// passed over for its usual place, as the XDG rules ask.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SQUADTRAIL_DATA_DIR";
    public const string AppFolderName = "SquadTrail";

    /// <summary>The player's folders with full paths, created if missing.</summary>
    public static PlayerFolders Resolve(string? option, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var named = Present(option) ?? Present(environment(EnvironmentVariable));
        return (named is null ? PlatformDefault(environment) : PlayerFolders.OneFolder(named)).Create();
    }

    /// <summary>The platform's per-user places, read from <paramref name="environment"/> (the process' own by default).</summary>
    public static PlayerFolders PlatformDefault(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root)) throw NoPlace("per-user data folder");
            return PlayerFolders.OneFolder(Path.Combine(root, AppFolderName));
        }
        return XdgFolders(environment);
    }

    /// <summary>The XDG base directories, each with the app's folder below it.</summary>
    public static PlayerFolders XdgFolders(Func<string, string?> environment)
    {
        var home = Present(environment("HOME")) ?? Present(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));
        string Base(string variable, string fallback)
        {
            var value = environment(variable);
            if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value)) return Path.Combine(value, AppFolderName);
            if (home is null) throw NoPlace($"home folder to put {fallback} in, and {variable} is not set to an absolute path");
            return Path.Combine(home, fallback, AppFolderName);
        }
        return new PlayerFolders(
            Base("XDG_DATA_HOME", Path.Combine(".local", "share")),
            Base("XDG_CONFIG_HOME", ".config"),
            Base("XDG_STATE_HOME", Path.Combine(".local", "state")));
    }

    private static InvalidOperationException NoPlace(string what) =>
        new($"This system names no {what}; pass --data-dir or set {EnvironmentVariable}.");

    private static string? Present(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
