using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>
/// A file or folder named by an option: when it cannot be used, the error names the option, the path
/// and what was being done, with the system's own reason after it.
/// </summary>
internal static class PathOption
{
    public static T Use<T>(string option, string path, string doing, Func<T> use)
    {
        try
        {
            return use();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{option} '{path}': {doing} ({error.Message.TrimEnd('.')})", error);
        }
    }

    /// <summary>
    /// The player's folders the options choose, locked and with an earlier version's files moved in
    /// (<see cref="PlayerFiles.Open"/>). Which of --data-dir, the environment variable or the user's
    /// data folder chose them is named when they cannot be used.
    /// </summary>
    public static PlayerFiles OpenPlayerFiles(DesktopOptions options)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        var (source, path) = options.DataDir is { Length: > 0 } given ? ("--data-dir", given)
            : fromEnvironment is { Length: > 0 } ? (DataFolder.EnvironmentVariable, fromEnvironment)
            : ("the user's data folder", DataFolder.PlatformDefault().Data);
        return Use(source, path, "the data folder cannot be made or used", () => PlayerFiles.Open(options.DataDir));
    }
}
