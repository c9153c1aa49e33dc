namespace SquadTrail.Platform;

/// <summary>What stands where a data file should be: a folder, or a symbolic link that leads nowhere.</summary>
public static class PathObstacle
{
    /// <summary>
    /// Why <paramref name="path"/> cannot be read or written as a file (for example "is a folder, not a
    /// file"), or null when it is a file, a link to one, or nothing yet.
    /// </summary>
    public static string? Describe(string path)
    {
        if (Directory.Exists(path)) return "is a folder, not a file";
        var info = new FileInfo(path);
        if (info.LinkTarget is not { } target) return null;
        try
        {
            return info.ResolveLinkTarget(returnFinalTarget: true) is { Exists: true } ? null : $"is a symbolic link to '{target}', which does not exist";
        }
        catch (IOException error)
        {
            // A loop of links, for one.
            return $"is a symbolic link to '{target}' that cannot be followed ({error.Message})";
        }
    }
}
