using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>
/// The folders of a played game: resolved, the data folder locked against a second game on it, and
/// the files that an earlier version kept in the data folder moved to the folders they belong in now.
/// </summary>
internal sealed class PlayerFiles : IDisposable
{
    private readonly DataFolderLock _lock;

    private PlayerFiles(PlayerFolders folders, DataFolderLock folderLock, IReadOnlyList<string> notes)
    {
        Folders = folders;
        _lock = folderLock;
        Notes = notes;
    }

    public PlayerFolders Folders { get; }

    /// <summary>What was moved, or why a file stayed; for the log once it is open.</summary>
    public IReadOnlyList<string> Notes { get; }

    public static PlayerFiles Open(string? dataDir)
    {
        var folders = DataFolder.Resolve(dataDir);
        var folderLock = DataFolderLock.Acquire(folders.Data);
        var notes = new List<string>();
        EarlierLayout.MoveOver(folders.Data, folders.Config, [DesktopFile.FileName, DesktopFile.FileName + ".damaged"], notes);
        EarlierLayout.MoveOver(folders.Data, folders.State, [FileServices.LogFileName], notes);
        return new PlayerFiles(folders, folderLock, notes);
    }

    public void Dispose() => _lock.Dispose();
}
