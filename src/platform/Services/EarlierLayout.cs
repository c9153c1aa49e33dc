namespace SquadTrail.Platform;

/// <summary>
/// Earlier versions kept every file in the data folder. Where a file now has a folder of its own
/// (the log under the state home, say), the copy an earlier version left is moved there at start,
/// unless that folder holds the file already: then both stay as they are and the note says where.
/// </summary>
public static class EarlierLayout
{
    /// <summary>Moves each of <paramref name="fileNames"/> from <paramref name="dataFolder"/> into <paramref name="folder"/>; one note per file found.</summary>
    public static void MoveOver(string dataFolder, string folder, IEnumerable<string> fileNames, List<string> notes)
    {
        if (Path.GetFullPath(dataFolder) == Path.GetFullPath(folder)) return;
        foreach (var name in fileNames)
        {
            var from = Path.Combine(dataFolder, name);
            if (!File.Exists(from)) continue;
            var to = Path.Combine(folder, name);
            if (Path.Exists(to))
            {
                notes.Add($"'{from}', left by an earlier version, stays where it is: '{to}' is used now and is there already.");
                continue;
            }
            try
            {
                // Never over a file that appeared meanwhile; across file systems this copies, then deletes.
                File.Move(from, to, overwrite: false);
                notes.Add($"Moved '{from}', left by an earlier version, to '{to}'.");
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                notes.Add($"'{from}', left by an earlier version, could not be moved to '{to}' ({error.Message}); it stays where it is.");
            }
        }
    }
}
