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
        return 0;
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

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int value) ? value : fallback;
    }

    [GeneratedRegex(@"\(([0-9.]+) fps\)")]
    private static partial Regex FpsPattern();

    [GeneratedRegex(FrameReport.FirstFramePrefix + @"([0-9]+) ms")]
    private static partial Regex FirstFramePattern();
}
