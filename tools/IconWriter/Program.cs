using Raylib_cs;
using SquadTrail.Desktop;

// Writes FOLDER/NxN/apps/NAME.png for each of the icon theme's usual sizes: the layout of an icon
// theme folder (share/icons/hicolor), so that an install copies FOLDER as it is.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: IconWriter FOLDER NAME   (writes FOLDER/NxN/apps/NAME.png for each size)");
    return 2;
}
string folder = args[0], name = args[1];
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
foreach (var size in WindowIcon.FileSizes)
{
    var apps = Directory.CreateDirectory(Path.Combine(folder, $"{size}x{size}", "apps")).FullName;
    WindowIcon.WritePng(size, Path.Combine(apps, name + ".png"));
}
Console.WriteLine($"Wrote the icon in {WindowIcon.FileSizes.Length} sizes to {Path.GetFullPath(folder)}.");
return 0;
