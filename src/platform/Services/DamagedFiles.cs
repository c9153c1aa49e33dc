using System.Globalization;

namespace SquadTrail.Platform;

/// <summary>
/// Puts a damaged data file aside as FILE.damaged, or FILE.damaged.2, .3 and on when that name is
/// taken (by the copy of an earlier damage, a folder or a link), so one damage never writes over
/// another. A rename needs no room on the disk, so this works on a full one too.
/// </summary>
public static class DamagedFiles
{
    public const string Suffix = ".damaged";

    /// <summary>Moves <paramref name="path"/> to the first free name and returns that name; the disk's refusal is thrown.</summary>
    public static string MoveAside(string path)
    {
        var aside = FreeName(path);
        File.Move(path, aside, overwrite: false);
        return aside;
    }

    /// <summary>The first of FILE.damaged, FILE.damaged.2, ... on which nothing stands, not even a link that leads nowhere.</summary>
    public static string FreeName(string path)
    {
        for (int number = 1; ; number++)
        {
            var name = number == 1 ? path + Suffix : string.Create(CultureInfo.InvariantCulture, $"{path}{Suffix}.{number}");
            if (!File.Exists(name) && !Directory.Exists(name) && new FileInfo(name).LinkTarget is null) return name;
        }
    }
}
