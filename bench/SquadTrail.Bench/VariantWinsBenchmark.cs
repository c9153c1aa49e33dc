/*
 * Measures how often the automatic player wins generated levels, and prints the result as a
 * Markdown table. The arguments become an options record, or a usage message and exit code 2. The
 * chosen levels and variants are then registered one after another, and a flat job list with one
 * entry per play is run in parallel. The plays share a grid of win counts, which is read only
 * after the parallel loop has returned.
 */
using System.Diagnostics;
using System.Globalization;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// How hard the generated levels are before any proof picks among them: each variant of the chosen
/// levels played fresh by the automatic player with several seeds (the seeds a proof would use),
/// and the share won within a proof's limits. The balance report shows what is served; this shows
/// what the generator makes, so a curve can be tuned without the proofs' choice hiding its edges.
/// </summary>
public sealed class VariantWinsBenchmark : IBenchmark
{
    public string Name => "variantwins";

    public string Description => "generated levels' variants played fresh before any proof: wins within a proof's limits per level [--levels 13-40 --every 3 --variants 4 --seeds N (a proof's plays) --jobs 8]";

    public int Run(string[] args)
    {
        var options = Options.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine("variantwins: options are --levels FIRST-LAST, --every N, --variants N, --seeds N, --jobs N (positive counts; levels past 12)");
            return 2;
        }
        var content = GameContent.Open(BenchEngines.ContentFolder);
        var levels = new List<int>();
        // The last level is included only when the step lands on it: 13-40 by 3 ends on 40, but
        // 13-20 by 3 gives 13, 16 and 19.
        for (int level = options.First; level <= options.Last; level += options.Every) levels.Add(level);
        var wins = new int[levels.Count, options.Variants];
        var jobs = new List<(int Level, int Variant, int Play)>();
        for (int l = 0; l < levels.Count; l++)
        {
            for (int v = 0; v < options.Variants; v++)
            {
                ProvenLevels.Register(content, levels[l], v);
                // A job holds the level's index in the list, not its number, so that it can
                // address the win grid directly.
                for (int p = 0; p < options.Seeds; p++) jobs.Add((l, v, p));
            }
        }
        long started = Stopwatch.GetTimestamp();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, job =>
        {
            int level = levels[job.Level];
            var scene = LevelGenerator.SceneName(level, job.Variant);
            var play = ProvenLevels.Play(content, level, scene, ProvenLevels.ProofSeed(level, job.Variant, job.Play))!.Value;
            // Plays of the same variant can finish on different threads at once, so a plain
            // increment could lose wins.
            if (ProvenLevels.Passes(play)) Interlocked.Increment(ref wins[job.Level, job.Variant]);
        });
        Console.WriteLine($"{jobs.Count} plays in {Stopwatch.GetElapsedTime(started).TotalSeconds:F0} s on {options.Jobs} threads; wins of {options.Seeds} plays per variant");
        Console.WriteLine("| Level | " + string.Join(" | ", Enumerable.Range(0, options.Variants).Select(v => $"v{v}")) + $" | Win rate | Variants won as often as a proof asks ({ProvenLevels.ProofWins} of {ProvenLevels.ProofPlays}) |");
        Console.WriteLine("|---:|" + string.Concat(Enumerable.Repeat("---:|", options.Variants + 2)));
        for (int l = 0; l < levels.Count; l++)
        {
            var row = Enumerable.Range(0, options.Variants).Select(v => wins[l, v]).ToList();
            double rate = row.Sum() / (double)(options.Variants * options.Seeds);
            // Scales the proof's bar to the number of seeds, dividing as a double so that a
            // fraction is not cut off. If a proof asked 2 wins of 3, 4 seeds would set the bar at
            // 2.67, so 3 wins would be needed.
            int proven = row.Count(w => w >= options.Seeds * ProvenLevels.ProofWins / (double)ProvenLevels.ProofPlays);
            Console.WriteLine($"| {levels[l]} | {string.Join(" | ", row)} | {rate * 100:F0} % | {proven} of {options.Variants} |");
        }
        return 0;
    }

    private sealed record Options(int First, int Last, int Every, int Variants, int Seeds, int Jobs)
    {
        public static Options? Parse(string[] args)
        {
            var options = new Options(LevelGenerator.LastDesigned + 1, 40, 3, 4, ProvenLevels.ProofPlays, 8);
            // Reads name and value pairs; a last name without a value is not visited here, and the
            // even-length check at the end rejects it.
            for (int i = 0; i + 1 < args.Length; i += 2)
            {
                var value = args[i + 1];
                if (args[i] == "--levels")
                {
                    var ends = value.Split('-');
                    // The range must have exactly two ends, start past the designed levels and not
                    // run backwards; a single level is written as 13-13.
                    if (ends.Length != 2 || !Positive(ends[0], out int first) || !Positive(ends[1], out int last) || first <= LevelGenerator.LastDesigned || last < first) return null;
                    options = options with { First = first, Last = last };
                    continue;
                }
                if (!Positive(value, out int count)) return null;
                options = args[i] switch
                {
                    "--every" => options with { Every = count },
                    "--variants" => options with { Variants = count },
                    "--seeds" => options with { Seeds = count },
                    "--jobs" => options with { Jobs = count },
                    _ => null,
                };
                if (options is null) return null;
            }
            return args.Length % 2 == 0 ? options : null;
        }

        /// <summary>
        /// NumberStyles.None admits digits only, so signs, spaces and separators fail, as do empty
        /// text, zero and numbers too large for an int.
        /// </summary>
        private static bool Positive(string text, out int value) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
    }
}
