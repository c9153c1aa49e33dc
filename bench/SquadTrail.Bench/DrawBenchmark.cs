using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using SquadTrail.Desktop;

namespace SquadTrail.Bench;

/// <summary>
/// The real window under Xvfb, without vsync: frames per second with 200 walking stickmen beside
/// the same window drawing nothing, as a ratio from one run, and the time from the program's start
/// to its first drawn frame. Options: --crowd N (200), --frames N (600).
/// </summary>
public sealed partial class DrawBenchmark : IBenchmark
{
    public string Name => "draw";

    public string Description => "window under Xvfb: fps with 200 stickmen vs. an empty window, and time to the first frame";

    public int Run(string[] args)
    {
        int crowd = Option(args, "--crowd", 200);
        int frames = Option(args, "--frames", 600);
        var empty = RunProgram("--empty", "--frames", frames.ToString(CultureInfo.InvariantCulture));
        var busy = RunProgram("--empty", "--crowd", crowd.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine($"empty window        {empty.Fps,8:F1} fps   first frame after {empty.FirstFrameMs,6:F0} ms");
        Console.WriteLine($"{crowd} stickmen        {busy.Fps,8:F1} fps   first frame after {busy.FirstFrameMs,6:F0} ms");
        Console.WriteLine($"ratio               {busy.Fps / empty.Fps,8:F3}   (stickmen fps / empty fps, software GL under Xvfb)");
        var (microseconds, bytes) = StepAndCollect(crowd, frames);
        Console.WriteLine($"step + draw list    {microseconds,8:F1} us/frame   {bytes,6:F1} bytes/frame   (in process, demo scene and {crowd} stickmen)");
        return 0;
    }

    /// <summary>The engine's frame and the gathering of the draw list, without a window: time and allocation per frame.</summary>
    private static (double Microseconds, double Bytes) StepAndCollect(int crowd, int frames)
    {
        var data = Directory.CreateTempSubdirectory("squadtrail-bench-").FullName;
        try
        {
            var options = new DesktopOptions { DataDir = data, Scene = GameSession.DemoScene, CrowdSize = crowd };
            using var session = GameSession.Start(options, audio: null, new Platform.Log());
            var collector = new Platform.RenderCollector();
            var frame = new Platform.RenderFrame();
            for (int i = 0; i < 120; i++) Frame(session, collector, frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Frame(session, collector, frame);
            watch.Stop();
            return (watch.Elapsed.TotalMicroseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Frame(GameSession session, Platform.RenderCollector collector, Platform.RenderFrame frame)
    {
        session.Engine.Step(1f / 60f);
        collector.Collect(session.Engine, frame);
        session.Debug.DropExpired();
    }

    private static (double Fps, double FirstFrameMs) RunProgram(params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("squadtrail-bench-").FullName;
        try
        {
            var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "SquadTrail.dll"), "--no-vsync", "--data-dir", data })
            {
                start.ArgumentList.Add(arg);
            }
            foreach (var arg in args) start.ArgumentList.Add(arg);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run could not be started.");
            var errors = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var fps = FpsPattern().Match(output);
            var first = FirstFramePattern().Match(output);
            if (process.ExitCode != 0 || !fps.Success || !first.Success)
            {
                throw new InvalidOperationException($"SquadTrail {string.Join(' ', args)} failed ({process.ExitCode}):\n{output}\n{errors.Result}");
            }
            return (double.Parse(fps.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    internal static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int value) ? value : fallback;
    }

    [GeneratedRegex(@"\(([0-9.]+) fps\)")]
    private static partial Regex FpsPattern();

    [GeneratedRegex(FrameReport.FirstFramePrefix + @"([0-9]+) ms")]
    private static partial Regex FirstFramePattern();
}
