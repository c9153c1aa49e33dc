namespace SquadTrail.Platform;

/// <summary>
/// Keeps one game per data folder: a lock on "squadtrail.lock" held while the process runs, so a
/// second game on the same folder cannot garble the log and the analytics or write over the settings.
/// The system drops the lock when the process ends, even by a kill, so a stale lock file is harmless.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "squadtrail.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the folder's lock; throws an <see cref="IOException"/> saying so when another game holds it.</summary>
    public static DataFolderLock Acquire(string dataFolder)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataFolder), FileName);
        if (PathObstacle.Describe(path) is { } problem) throw new IOException($"The data folder's lock file '{path}' {problem}; move it away.");
        try
        {
            // No sharing: the runtime takes an exclusive lock on the file, which a second process is refused.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException error) when (IsHeldElsewhere(error))
        {
            throw new IOException(
                $"The data folder '{dataFolder}' is in use by another SquadTrail ({path} is locked). Close that game first, or pass another folder with --data-dir.",
                error);
        }
    }

    public void Dispose() => _stream.Dispose();

    // The refusal of a held lock: EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException error) =>
        error.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
