using System.Diagnostics;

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
            return options.Headless ? HeadlessLoop.Run(options) : WindowLoop.Run(options, sinceStart);
        }
        catch (OptionsException error)
        {
            Console.Error.WriteLine($"SquadTrail: {error.Message}");
            Console.Error.Write(OptionsParser.Usage);
            return 2;
        }
    }
}
