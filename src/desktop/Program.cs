using System.Diagnostics;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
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
        try
        {
            if (options.ReportPath is not null) return ReportLoop.Run(options, Console.Out);
            return options.Headless ? HeadlessLoop.Run(options) : WindowLoop.Run(options, sinceStart);
        }
        catch (OptionsException error)
        {
            Console.Error.WriteLine($"SquadTrail: {error.Message}");
            Console.Error.Write(OptionsParser.Usage);
            return 2;
        }
        catch (Exception error) when (error is SceneFileException or IOException or UnauthorizedAccessException)
        {
            // A broken scene file, an unwritable screenshot, a data folder the program may not use:
            // the message says what and where, and nothing stored is touched.
            Console.Error.WriteLine($"SquadTrail: {error.Message}");
            return 1;
        }
    }
}
