using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using SquadTrail.Desktop;

namespace SquadTrail.Bench;

/// <summary>
/// The real window under Xvfb, without vsync, 540 x 960 with 4x MSAA: frames per second of the game
/// drawing 200 walking stickmen beside the best plain raylib peer (<see cref="ReferenceDraw"/>)
/// drawing the same picture, as a ratio within each round (the machine may be busy, so rounds
/// alternate and the range is printed), after a check that both draw the same picture
/// (<see cref="SamePicture"/>); an empty window; the time from each program's start to its first
/// drawn frame; and, in process, the engine's frame and the draw list's collection per stickman.
/// Then the frame times of a recorded play of the heaviest level (<see cref="FrameTimes"/>).
/// Options: --crowd N (200), --frames N per window run (400), --rounds N (3; 0 measures only in
/// process), --level-frames N (1200, the recorded play's length), --level-only (only the level's frame times),
/// --level-against DLL (the level with the offer pending, this build and another build's game in
/// turns instead), --level-turns N (2, with --level-against).
/// </summary>
public sealed partial class DrawBenchmark : IBenchmark
{
    public string Name => "draw";

    public string Description => "window under Xvfb: fps with 200 stickmen vs. the best plain raylib program for the same picture, and time to the first frame";

    public int Run(string[] args)
    {
        int crowd = Option(args, "--crowd", 200);
        int rounds = Option(args, "--rounds", 3);
        string frames = Option(args, "--frames", 400).ToString(CultureInfo.InvariantCulture);
        bool levelOnly = args.Contains("--level-only");
        if (rounds > 0 && !levelOnly) CompareWindows(crowd, rounds, frames);
        string levelFrames = Option(args, "--level-frames", 1200).ToString(CultureInfo.InvariantCulture);
        int against = Array.IndexOf(args, "--level-against");
        if (against >= 0 && against + 1 < args.Length)
        {
            FrameTimes.Compare(Path.Combine(AppContext.BaseDirectory, "SquadTrail.dll"), Path.GetFullPath(args[against + 1]), levelFrames, Option(args, "--level-turns", 2));
        }
        else if (rounds > 0 || levelOnly)
        {
            FrameTimes.Measure(Path.Combine(AppContext.BaseDirectory, "SquadTrail.dll"), levelFrames);
        }
        if (levelOnly) return 0;
        var cost = StepAndCollect(crowd);
        Console.WriteLine($"engine frame            {cost.StepMicroseconds,8:F1} us/frame   (in process, {crowd} stickmen, quietest block of frames)");
        Console.WriteLine($"draw list               {cost.CollectMicroseconds,8:F1} us/frame   {cost.CollectMicroseconds / crowd,6:F2} us per stickman   {cost.Bytes,6:F1} bytes/frame");
        return 0;
    }

    /// <summary>The game and the plain raylib peer: the same picture first, then alternate rounds, after an empty window.</summary>
    private static void CompareWindows(int crowd, int rounds, string frames)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "SquadTrail.dll");
        var peer = Path.Combine(AppContext.BaseDirectory, "SquadTrail.Bench.dll");
        string count = crowd.ToString(CultureInfo.InvariantCulture);
        var empty = RunGame(game, "--empty", "--frames", frames);
        Console.WriteLine($"empty window            {empty.Fps,8:F1} fps   first frame after {empty.FirstFrameMs,6:F0} ms");
        SamePicture.Check(game, peer, count);
        var ratios = new List<double>();
        var toEmpty = new List<double>();
        for (int round = 1; round <= rounds; round++)
        {
            var ours = RunGame(game, "--empty", "--crowd", count, "--frames", frames);
            var plain = RunProgram(peer, "draw-reference", "--crowd", count, "--frames", frames);
            ratios.Add(ours.Fps / plain.Fps);
            toEmpty.Add(empty.Fps / ours.Fps);
            Console.WriteLine($"round {round}: {crowd} stickmen  {ours.Fps,8:F1} fps (first frame {ours.FirstFrameMs,4:F0} ms)   plain raylib {plain.Fps,6:F1} fps (first frame {plain.FirstFrameMs,4:F0} ms)   ratio {ratios[^1]:F2}");
        }
        Console.WriteLine($"ratio                   {ratios.Min():F2} to {ratios.Max():F2}, median {Median(ratios):F2}   (game fps / best plain raylib fps, same run, software GL under Xvfb; target at least {TargetRatio:F2})");
        Console.WriteLine($"crowd frame             {toEmpty.Min():F2} to {toEmpty.Max():F2}, median {Median(toEmpty):F2} x the empty window's   (target within {TargetToEmpty:F1}x)");
    }

    /// <summary>The middle round's figure: on a busy machine one round can be far off either way.</summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private const double TargetRatio = 1.25;
    private const double TargetToEmpty = 2.0;

    /// <summary>
    /// The engine's frame and the gathering of the draw list, without a window: allocation per
    /// frame over all frames, and the time of each in the quietest of ten blocks of frames (the
    /// machine may be busy with other work; the quietest block is the closest to the code's cost).
    /// The warm-up is long enough for the runtime to have compiled the hot code fully.
    /// </summary>
    private static (double StepMicroseconds, double CollectMicroseconds, double Bytes) StepAndCollect(int crowd)
    {
        const int Blocks = 10;
        const int PerBlock = 120;
        var data = Directory.CreateTempSubdirectory("squadtrail-bench-").FullName;
        try
        {
            var options = new DesktopOptions { DataDir = data, EmptyScene = true, CrowdSize = crowd };
            using var session = GameSession.Start(options, audio: null, new Platform.Log());
            var collector = new Platform.RenderCollector();
            var frame = new Platform.RenderFrame();
            var step = new Stopwatch();
            var collect = new Stopwatch();
            for (int i = 0; i < 1200; i++) Frame(session, collector, frame, step, collect);
            double bestStep = double.MaxValue, bestCollect = double.MaxValue;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int block = 0; block < Blocks; block++)
            {
                step.Reset();
                collect.Reset();
                for (int i = 0; i < PerBlock; i++) Frame(session, collector, frame, step, collect);
                bestStep = Math.Min(bestStep, step.Elapsed.TotalMicroseconds / PerBlock);
                bestCollect = Math.Min(bestCollect, collect.Elapsed.TotalMicroseconds / PerBlock);
            }
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(PerBlock * Blocks);
            return (bestStep, bestCollect, bytes);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Frame(GameSession session, Platform.RenderCollector collector, Platform.RenderFrame frame, Stopwatch step, Stopwatch collect)
    {
        step.Start();
        session.Engine.Step(1f / 60f);
        step.Stop();
        collect.Start();
        collector.Collect(session.Engine, frame);
        collect.Stop();
    }

    internal static WindowRun RunGame(string game, params string[] args) => RunGameWithSettings(game, new Dictionary<string, int>(), args);

    /// <summary>Runs the game's window on a fresh data folder whose settings file holds <paramref name="stored"/>.</summary>
    internal static WindowRun RunGameWithSettings(string game, IReadOnlyDictionary<string, int> stored, params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("squadtrail-bench-").FullName;
        try
        {
            if (stored.Count > 0) File.WriteAllText(Path.Combine(data, Platform.FileSettingsStore.FileName), System.Text.Json.JsonSerializer.Serialize(stored));
            // Verbose: the line of the last frame's triangles is a line of detail.
            return RunProgram(game, [.. args, "--no-vsync", "--verbose", "--data-dir", data]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Runs a program's window under Xvfb and reads its frame rate, first-frame and triangle lines.</summary>
    internal static WindowRun RunProgram(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", dll }) start.ArgumentList.Add(arg);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run could not be started.");
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var fps = FpsPattern().Match(output);
        var first = FirstFramePattern().Match(output);
        if (process.ExitCode != 0 || !fps.Success || !first.Success)
        {
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} failed ({process.ExitCode}):\n{output}\n{errors.Result}");
        }
        var triangles = TrianglesPattern().Match(output);
        var unseen = UnseenFramesPattern().Match(output);
        return new WindowRun(double.Parse(fps.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture),
            triangles.Success ? long.Parse(triangles.Groups[1].Value, CultureInfo.InvariantCulture) : 0,
            unseen.Success ? int.Parse(unseen.Groups[1].Value, CultureInfo.InvariantCulture) : 0);
    }

    /// <summary>
    /// What a window run printed: its frame rate, the time to its first frame, the lit triangles of its
    /// last frame and how many frames its start stepped before the window showed (the game's only).
    /// </summary>
    internal readonly record struct WindowRun(double Fps, double FirstFrameMs, long Triangles, int UnseenFrames);

    internal static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int value) ? value : fallback;
    }

    [GeneratedRegex(@"\(([0-9.]+) fps\)")]
    private static partial Regex FpsPattern();

    [GeneratedRegex(FrameReport.FirstFramePrefix + @"([0-9]+) ms")]
    private static partial Regex FirstFramePattern();

    [GeneratedRegex(FrameReport.TrianglesPrefix + @"([0-9]+)")]
    private static partial Regex TrianglesPattern();

    [GeneratedRegex(FrameReport.UnseenFramesPrefix + @"([0-9]+)")]
    private static partial Regex UnseenFramesPattern();
}
