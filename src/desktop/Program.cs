using System.Reflection;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The window's proofs, in a process of their own; hidden from the usage, as no person starts it.
        if (args is [ProofWorker.Option]) return ProofWorker.Run(Console.In, ReplyOutput(), Console.Error);
        var clock = new StartClock();
        DesktopOptions options;
        try
        {
            options = OptionsParser.Parse(args);
        }
        catch (OptionsException error)
        {
            Console.Error.WriteLine($"SquadTrail: {error.Message}");
            Console.Error.Write(OptionsParser.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Write(OptionsParser.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"SquadTrail {ProgramVersion}");
            return 0;
        }
        // A replay plays on a temporary data folder unless asked otherwise, so the player's progress is untouched.
        var scratch = options.ReplayPath is not null && options.DataDir is null ? Directory.CreateTempSubdirectory("squadtrail-replay-") : null;
        if (scratch is not null) options.DataDir = scratch.FullName;
        try
        {
            if (options.ReportPath is not null) return ReportLoop.Run(options, Console.Out);
            if (options.ExportLevel is int level) return LevelExport.Run(level, options.ExportPath!, Console.Out);
            CheckBeforeOpening(options);
            return options.Headless ? HeadlessLoop.Run(options) : WindowLoop.Run(options, clock);
        }
        catch (OptionsException error)
        {
            Console.Error.WriteLine($"SquadTrail: {error.Message}");
            Console.Error.Write(OptionsParser.Usage);
            return 2;
        }
        catch (Exception error) when (error is SceneFileException or ReplayFileException or IOException or UnauthorizedAccessException)
        {
            // A broken scene or replay file, an unwritable screenshot, a data folder the program may not use:
            // the message says what and where, and nothing stored is touched.
            Console.Error.WriteLine($"SquadTrail: {error.Message}");
            return 1;
        }
        finally
        {
            if (scratch is not null) RemoveScratch(scratch);
        }
    }

    /// <summary>The worker's replies go to the real output; anything else written to the console goes to the error output, off the replies' pipe.</summary>
    private static TextWriter ReplyOutput()
    {
        var replies = Console.Out;
        Console.SetOut(Console.Error);
        return replies;
    }

    /// <summary>The program's version as the build stamped it.</summary>
    public static string ProgramVersion =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>What the command line names is checked before any window or sound device opens: the scene and the folders of the files written at the end.</summary>
    private static void CheckBeforeOpening(DesktopOptions options)
    {
        if (options.Scene is { } scene && !options.EmptyScene) GameSession.CheckSceneName(scene);
        MakeFolderOf("--screenshot", options.ScreenshotPath);
        MakeFolderOf("--frame-phases", options.FramePhasesPath);
    }

    private static void MakeFolderOf(string option, string? file)
    {
        if (file is null) return;
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        PathOption.Use(option, file, "its folder cannot be made", () => Directory.CreateDirectory(folder));
    }

    private static void RemoveScratch(DirectoryInfo scratch)
    {
        try
        {
            scratch.Delete(recursive: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The run itself is over and its outcome stands; only the leftover folder is worth a word.
            Console.Error.WriteLine($"SquadTrail: the replay's temporary data folder {scratch.FullName} could not be removed: {error.Message}");
        }
    }
}
