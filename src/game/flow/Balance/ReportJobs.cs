using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace SquadTrail.Game;

/// <summary>How far a report has got: the plays ended, the plays it expects in all, and the time so far.</summary>
/// <param name="Exact">The expected plays are known (fresh plays); a chain's retries and early end change them as it plays.</param>
public readonly record struct ReportProgress(int Done, int Expected, bool Exact, TimeSpan Elapsed)
{
    /// <summary>The time the plays still to come should take at the pace so far.</summary>
    public TimeSpan Left => Done == 0 ? TimeSpan.Zero : Elapsed * ((double)Math.Max(0, Expected - Done) / Done);
}

/// <summary>
/// Runs a report's units of work (chains, or fresh plays) on a number of threads, each unit on an
/// engine of its own, and gives their plays back in the order of the units, whatever order they end
/// in, so the table is the one a single thread writes. Each ended play is told, one at a time, with
/// the progress so far. The first failing unit (in the units' order) fails the whole report, once
/// the units under way have ended; no new one starts after a failure.
/// </summary>
internal sealed class ReportJobs
{
    private readonly Lock _lock = new();
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly int[] _played;
    private readonly int[] _expected;
    private readonly bool _exact;
    private readonly Action<LevelTrialResult, ReportProgress>? _told;
    private int _done;

    /// <param name="expected">Plays each unit is expected to make before it starts.</param>
    public ReportJobs(IReadOnlyList<int> expected, bool exact, Action<LevelTrialResult, ReportProgress>? told)
    {
        _expected = expected.ToArray();
        _played = new int[_expected.Length];
        _exact = exact;
        _told = told;
    }

    /// <summary>Runs every unit; <paramref name="play"/> plays unit i and tells each of its plays to the given action.</summary>
    /// <param name="expectAfter">Plays a unit is still expected to make after the play given.</param>
    public IReadOnlyList<LevelTrialResult>[] Run(int jobs, Func<int, Action<LevelTrialResult>, IReadOnlyList<LevelTrialResult>> play, Func<LevelTrialResult, int> expectAfter)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(jobs, 1);
        int units = _expected.Length;
        var results = new IReadOnlyList<LevelTrialResult>[units];
        var failures = new ExceptionDispatchInfo?[units];
        int next = -1;
        bool failed = false;
        void Work()
        {
            while (!Volatile.Read(ref failed))
            {
                int unit = Interlocked.Increment(ref next);
                if (unit >= units) return;
                try
                {
                    results[unit] = play(unit, result => Tell(unit, result, expectAfter(result)));
                    lock (_lock) _expected[unit] = _played[unit];
                }
                catch (Exception error)
                {
                    failures[unit] = ExceptionDispatchInfo.Capture(error);
                    Volatile.Write(ref failed, true);
                }
            }
        }
        int threads = Math.Min(jobs, units);
        if (threads <= 1)
        {
            Work();
        }
        else
        {
            var workers = new Thread[threads];
            for (int i = 0; i < threads; i++)
            {
                workers[i] = new Thread(Work) { Name = $"report {i + 1}", IsBackground = true };
                workers[i].Start();
            }
            foreach (var worker in workers) worker.Join();
        }
        foreach (var failure in failures) failure?.Throw();
        return results;
    }

    private void Tell(int unit, LevelTrialResult result, int stillToCome)
    {
        lock (_lock)
        {
            _played[unit]++;
            _expected[unit] = _played[unit] + stillToCome;
            _done++;
            _told?.Invoke(result, new ReportProgress(_done, _expected.Sum(), _exact, _watch.Elapsed));
        }
    }
}
