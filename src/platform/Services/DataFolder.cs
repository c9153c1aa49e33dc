namespace SquadTrail.Platform;

/// <summary>
/// Finds the folder for the player's data (settings, analytics, log): the `--data-dir` option when
/// given, else the SQUADTRAIL_DATA_DIR environment variable, else the platform's per-user data folder
/// (%LOCALAPPDATA% on Windows, ~/Library/Application Support on macOS, $XDG_DATA_HOME or
/// ~/.local/share on Linux) with "SquadTrail" below it.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SQUADTRAIL_DATA_DIR";
    public const string AppFolderName = "SquadTrail";

    /// <summary>The full path of the data folder, created if missing.</summary>
    public static string Resolve(string? option, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var chosen = Present(option) ?? Present(environment(EnvironmentVariable)) ?? PlatformDefault();
        return Directory.CreateDirectory(chosen).FullName;
    }

    public static string PlatformDefault()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            throw new InvalidOperationException($"This system names no per-user data folder; pass --data-dir or set {EnvironmentVariable}.");
        }
        return System.IO.Path.Combine(root, AppFolderName);
    }

    private static string? Present(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
