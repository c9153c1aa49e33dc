using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace SquadTrail.Bench;

/// <summary>
/// The stress level played headless at 15, 30, 60, 120 and 240 gun leaders, each with two soldiers
/// to gather, against the leader and seven squad soldiers, every gun quick with slow bullets so
/// that hundreds are in flight: the simulation's time per frame and per enemy at each size, each
/// measured in processes of their own (bench/StressProbe), --turns N (2) of them. With --against
/// COMMIT the same probe is built on that commit's game and measured in turns with this build, size
/// by size, so the two figures come from the same minutes of a busy machine. Targets: no growth of the cost
/// per enemy from 30 to 240 leaders, and at 240 at most half the cost per enemy of the commit before
/// the work that made the scene scale (bad3b00).
/// </summary>
public sealed partial class StressBenchmark : IBenchmark
{
    private static readonly int[] LeaderCounts = [15, 30, 60, 120, 240];

    /// <summary>Frames per measured block at 30 leaders; a size gets fewer in proportion, so each block lasts about as long.</summary>
    private const int FramesAt30 = 600;

    private const double TargetToBase = 0.5;

    public string Name => "stress";

    public string Description => "the stress level at 15/30/60/120/240 gun leaders with 2 soldiers each, ~170 bullets: simulation us per enemy [--frames N] [--turns N] [--against COMMIT] [--write-scene]";

    public int Run(string[] args)
    {
        var shipped = Path.Combine(BenchEngines.ContentFolder, Platform.ContentFolder.ScenesFolder, StressScene.Name + ".json");
        if (args is ["--write-scene"])
        {
            File.WriteAllText(shipped, StressScene.Json(StressScene.Leaders));
            Console.WriteLine($"stress: wrote {shipped}");
            return 0;
        }
        int framesAt30 = FramesAt30;
        int turns = 2;
        string? against = null;
        for (int i = 0; i < args.Length; i += 2)
        {
            bool known = i + 1 < args.Length && args[i] switch
            {
                "--frames" => int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out framesAt30) && framesAt30 > 0,
                "--turns" => int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out turns) && turns > 0,
                "--against" => (against = args[i + 1]).Length > 0,
                _ => false,
            };
            if (!known)
            {
                Console.Error.WriteLine($"stress: '{string.Join(' ', args)}' is not understood; use --frames N and --turns N (N positive counts), --against COMMIT, or --write-scene");
                return 2;
            }
        }
        if (!File.Exists(shipped) || File.ReadAllText(shipped) != StressScene.Json(StressScene.Leaders))
        {
            Console.Error.WriteLine($"stress: {shipped} is not the level this benchmark plays; write it again with `-- stress --write-scene`");
            return 2;
        }
        var ours = ProbeOutput(Path.Combine(BenchEngines.RepositoryRoot, "bench", "StressProbe"));
        using var baseline = against is null ? null : BaselineBuild.Make(against);
        Console.WriteLine($"stress: simulation only, headless at 60 Hz; a probe is a process of its own, whose figure is the median of 5 blocks of {framesAt30 * 30} / leaders frames after a warm-up of at least 2 s; each figure is the median of {turns} probes per build, taken in turns (range: the probes' blocks)");
        Console.WriteLine(baseline is null
            ? "  leaders  enemies  bullets      us/frame (range)          us/enemy"
            : $"  leaders  enemies  bullets      us/frame (range)          us/enemy    {against}: us/frame      us/enemy   this/{against}");
        var perEnemy = new Dictionary<int, double>();
        var toBase = new Dictionary<int, double>();
        foreach (int leaders in LeaderCounts)
        {
            string frames = Math.Max(30, framesAt30 * 30 / leaders).ToString(CultureInfo.InvariantCulture);
            var (now, then) = Measure(ours, baseline?.ProbePath, leaders, frames, turns);
            perEnemy[leaders] = now.Median / now.Enemies;
            string line = string.Create(CultureInfo.InvariantCulture,
                $"  {leaders,7}  {now.Enemies,7}  {now.Bullets,7}  {now.Median,10:F1} ({now.Fastest:F0} to {now.Slowest:F0}){"",-4}  {perEnemy[leaders],9:F2}");
            if (then is ProbeFigures earlier)
            {
                double thenPerEnemy = earlier.Median / earlier.Enemies;
                toBase[leaders] = perEnemy[leaders] / thenPerEnemy;
                line += string.Create(CultureInfo.InvariantCulture, $"    {earlier.Median,14:F1}  {thenPerEnemy,12:F2}  {toBase[leaders],10:F2}");
            }
            Console.WriteLine(line);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  cost per enemy at 240 against 30 leaders: {perEnemy[240] / perEnemy[30]:F2}   (target: no growth, at most 1.00)"));
        if (baseline is not null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  cost per enemy at 240 leaders against {against}: {toBase[240]:F2}   (target at most {TargetToBase:F2})"));
        }
        return 0;
    }

    /// <summary>The probe's program in its project folder's output, of the configuration and framework this benchmark was built for.</summary>
    private static string ProbeOutput(string project)
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory);
        return Path.Combine(project, "bin", output.Parent!.Name, output.Name, "SquadTrail.StressProbe.dll");
    }

    /// <summary>The start of the probe's one line of figures.</summary>
    private const string ProbeLinePrefix = "stress-probe ";

    private readonly record struct ProbeFigures(int Enemies, int Bullets, double Median, double Fastest, double Slowest);

    /// <summary>
    /// Each build's figures at one size, from <paramref name="turns"/> probes of each taken in turns,
    /// the order swapped every turn so that neither build always runs after the other; the median
    /// of the probes' medians, and the range of the probes' blocks.
    /// </summary>
    private static (ProbeFigures Now, ProbeFigures? Then) Measure(string ours, string? theirs, int leaders, string frames, int turns)
    {
        var now = new List<ProbeFigures>();
        var then = new List<ProbeFigures>();
        for (int turn = 0; turn < turns; turn++)
        {
            bool theirsFirst = turn % 2 == 1;
            if (theirsFirst && theirs is not null) then.Add(Probe(theirs, leaders, frames));
            now.Add(Probe(ours, leaders, frames));
            if (!theirsFirst && theirs is not null) then.Add(Probe(theirs, leaders, frames));
        }
        return (Combine(now), then.Count == 0 ? null : Combine(then));
    }

    private static ProbeFigures Combine(List<ProbeFigures> probes)
    {
        var medians = probes.Select(p => p.Median).Order().ToArray();
        double median = medians.Length % 2 == 1 ? medians[medians.Length / 2] : (medians[medians.Length / 2 - 1] + medians[medians.Length / 2]) / 2;
        return new ProbeFigures(probes[0].Enemies, (int)probes.Average(p => p.Bullets), median, probes.Min(p => p.Fastest), probes.Max(p => p.Slowest));
    }

    private static ProbeFigures Probe(string dll, int leaders, string frames)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { dll, "--leaders", leaders.ToString(CultureInfo.InvariantCulture), "--frames", frames }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started.");
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = ProbeLine().Match(output);
        if (process.ExitCode != 0 || !line.Success)
        {
            throw new InvalidOperationException($"{dll} --leaders {leaders} failed ({process.ExitCode}):\n{output}\n{errors.Result}");
        }
        double Number(string group) => double.Parse(line.Groups[group].Value, CultureInfo.InvariantCulture);
        return new ProbeFigures((int)Number("enemies"), (int)Number("bullets"), Number("median"), Number("fastest"), Number("slowest"));
    }

    [GeneratedRegex(ProbeLinePrefix + @"leaders=\d+ enemies=(?<enemies>\d+) bullets=(?<bullets>\d+) median=(?<median>[0-9.]+) fastest=(?<fastest>[0-9.]+) slowest=(?<slowest>[0-9.]+)")]
    private static partial Regex ProbeLine();

    /// <summary>
    /// The stress probe built on another commit's game: that commit's tree (git archive) in a
    /// temporary folder, with this tree's probe and the sources it shares put in, built in Release.
    /// </summary>
    private sealed class BaselineBuild : IDisposable
    {
        private static readonly string[] Shared = ["bench/StressProbe/StressProbe.csproj", "bench/StressProbe/Program.cs",
            "bench/SquadTrail.Bench/BenchEngines.cs", "bench/SquadTrail.Bench/FrameDriver.cs", "bench/SquadTrail.Bench/Steady.cs", "bench/SquadTrail.Bench/StressScene.cs"];

        private readonly string _folder;

        private BaselineBuild(string folder, string probePath)
        {
            _folder = folder;
            ProbePath = probePath;
        }

        public string ProbePath { get; }

        public static BaselineBuild Make(string commit)
        {
            var root = BenchEngines.RepositoryRoot;
            if (!CommitPattern().IsMatch(commit)) throw new ArgumentException($"'{commit}' is not a commit name (letters, digits, '.', '_', '/', '-').", nameof(commit));
            var folder = Directory.CreateTempSubdirectory("squadtrail-stress-base-").FullName;
            try
            {
                var archive = Path.Combine(folder, "tree.tar");
                Run("git", root, "-C", root, "archive", "--format=tar", "-o", archive, commit);
                Run("tar", folder, "-xf", archive, "-C", folder);
                File.Delete(archive);
                foreach (var file in Shared)
                {
                    var to = Path.Combine(folder, file);
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    File.Copy(Path.Combine(root, file), to, overwrite: true);
                }
                Console.WriteLine($"stress: building the probe on {commit} in {folder}");
                Run("dotnet", folder, "build", "-c", "Release", "-v", "quiet", "-nologo", Path.Combine(folder, "bench", "StressProbe", "StressProbe.csproj"));
                return new BaselineBuild(folder, ProbeOutput(Path.Combine(folder, "bench", "StressProbe")));
            }
            catch
            {
                Directory.Delete(folder, recursive: true);
                throw;
            }
        }

        private static void Run(string program, string directory, params string[] args)
        {
            var start = new ProcessStartInfo(program) { WorkingDirectory = directory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in args) start.ArgumentList.Add(arg);
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started.");
            var errors = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}):\n{output}\n{errors.Result}");
        }

        public void Dispose() => Directory.Delete(_folder, recursive: true);
    }

    // A commit is named on git's command line: no option, no spaces.
    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9._/\-]*$")]
    private static partial Regex CommitPattern();
}
