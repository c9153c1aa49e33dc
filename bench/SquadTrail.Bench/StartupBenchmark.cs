using System.Diagnostics;
using System.Globalization;
using SquadTrail.Desktop;

namespace SquadTrail.Bench;

/// <summary>
/// Time from starting the game's process (`dotnet SquadTrail.dll --frames 1`, as the desktop
/// project built it in the benchmark's configuration) to its first drawn frame, beside a raw
/// Raylib-cs window that only opens and draws one frame (bench/RawWindow): the median of several
/// runs of each, taken in turns, and the ratio. Each run is timed from the
/// process start to the line it writes once the frame is on screen, so shutting down is not
/// counted. Runs under Xvfb: started inside xvfb-run when no display is set. Options: --runs N (15).
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const string RawWindowDll = "SquadTrail.RawWindow.dll";

    public string Name => "startup";

    public string Description => "time from process start to the first drawn frame, game vs. a raw Raylib-cs window [--runs N]";

    public int Run(string[] args)
    {
        int runs = 15;
        if (args.Length > 0 && (args.Length != 2 || args[0] != "--runs" || !int.TryParse(args[1], CultureInfo.InvariantCulture, out runs) || runs <= 0))
        {
            Console.Error.WriteLine("startup: the only option is --runs N (a positive count)");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return RunUnderXvfb(args);

        // One unmeasured run of each first, so both find the files in the disk cache.
        TimeGame();
        TimeRawWindow();
        var game = new double[runs];
        var raw = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            game[i] = TimeGame();
            raw[i] = TimeRawWindow();
        }
        Array.Sort(game);
        Array.Sort(raw);
        double gameMedian = game[runs / 2], rawMedian = raw[runs / 2];
        Console.WriteLine($"startup: process start to first drawn frame, median of {runs} runs each (Xvfb, software GL)");
        Console.WriteLine($"  game         {gameMedian,6:F0} ms ({game[0]:F0} to {game[^1]:F0})");
        Console.WriteLine($"  raw window   {rawMedian,6:F0} ms ({raw[0]:F0} to {raw[^1]:F0})");
        Console.WriteLine($"  ratio        {gameMedian / rawMedian,6:F2} (game / raw window)");
        return 0;
    }

    private static double TimeGame()
    {
        var data = Directory.CreateTempSubdirectory("squadtrail-bench-").FullName;
        try
        {
            return TimeToLine(FrameReport.FirstFramePrefix, GameDll, "--frames", "1", "--no-vsync", "--data-dir", data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static double TimeRawWindow() => TimeToLine("", Path.Combine(AppContext.BaseDirectory, RawWindowDll));

    /// <summary>
    /// The desktop project's own output, not the copy beside this program: a release build there is
    /// compiled ahead of time as a whole, while the copy here mixes in the other projects' plain builds.
    /// </summary>
    private static string GameDll
    {
        get
        {
            var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string configuration = output.Parent!.Name, framework = output.Name;
            return Path.Combine(BenchEngines.RepositoryRoot, "src", "desktop", "bin", configuration, framework, "SquadTrail.dll");
        }
    }

    /// <summary>Milliseconds from starting `dotnet DLL ARGS` (a full path) to the first line of its output that starts with <paramref name="marker"/>.</summary>
    private static double TimeToLine(string marker, string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"dotnet {dll} could not be started.");
        var errors = process.StandardError.ReadToEndAsync();
        double? elapsed = null;
        var output = new List<string>();
        while (process.StandardOutput.ReadLine() is string line)
        {
            if (elapsed is null && line.StartsWith(marker, StringComparison.Ordinal)) elapsed = watch.Elapsed.TotalMilliseconds;
            output.Add(line);
        }
        process.WaitForExit();
        if (process.ExitCode != 0 || elapsed is null)
        {
            throw new InvalidOperationException($"{dll} {string.Join(' ', args)} failed ({process.ExitCode}) before its first frame:\n" +
                $"{string.Join('\n', output)}\n{errors.Result}");
        }
        return elapsed.Value;
    }

    /// <summary>Starts this benchmark again inside xvfb-run, one X server for all the runs.</summary>
    private int RunUnderXvfb(string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", typeof(Program).Assembly.Location, Name }) start.ArgumentList.Add(arg);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run could not be started.");
        process.WaitForExit();
        return process.ExitCode;
    }
}
