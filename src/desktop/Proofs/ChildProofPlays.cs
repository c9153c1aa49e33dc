using System.Diagnostics;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>
/// A window's proofs, played by a proof worker (<see cref="ProofWorker"/>): a child process started
/// from the game's own executable, so the proofs' garbage collections happen on a heap of their own
/// and never stop the window's thread. One worker serves every proof, a few plays at once given to
/// the nearest level first; a level start holds the next request, and the plays under way between
/// their frames (<see cref="LevelStarts"/>).
/// A worker that fails or dies fails the proofs under way, and the next proof starts a new one.
/// Disposed, it ends the worker; the worker also ends by itself when the game's side of its input closes.
/// </summary>
public sealed class ChildProofPlays(ProcessStartInfo worker) : IProofPlays, IDisposable
{
    /// <summary>Plays under way at once: as many as levels are proven side by side, the nearest level's first.</summary>
    private readonly NearestLevelFirst _places = new(ProvenLevels.LevelsAhead);
    private readonly Lock _gate = new();
    private ProofWorkerProcess? _running;
    private bool _disposed;

    /// <summary>
    /// This program again as the worker: its executable, or the dotnet host with the game's assembly
    /// first (the game's, beside the running program, not the entry one: a test or a benchmark that
    /// hosts the game starts the game).
    /// </summary>
    public static ChildProofPlays OfThisProgram() =>
        new(Command(Environment.ProcessPath ?? throw new InvalidOperationException("The game's executable is not known, so no proof worker can be started."),
            Path.Combine(AppContext.BaseDirectory, typeof(ProofWorker).Assembly.GetName().Name + ".dll")));

    /// <summary>
    /// The worker's command: fixed words only, nothing from outside the program. It inherits no
    /// data folder: the worker reads and writes nothing of the player's.
    /// </summary>
    public static ProcessStartInfo Command(string executable, string assembly)
    {
        var start = new ProcessStartInfo(executable) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(executable).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(assembly);
        start.ArgumentList.Add(ProofWorker.Option);
        start.Environment.Remove(DataFolder.EnvironmentVariable);
        return start;
    }

    public IReadOnlyList<LevelTrialResult>? Play(int level, MadeScene made, IReadOnlyList<int> seeds, LevelStartQuiet quiet, CancellationToken stop)
    {
        var running = Running();
        var plays = new List<Task<LevelTrialResult>>(seeds.Count);
        // A play that failed (the worker gone, or the scene refused) fails the proof: no more are asked for it.
        foreach (int seed in seeds.TakeWhile(_ => !plays.Exists(play => play.IsFaulted)))
        {
            if (!_places.Take(level, stop)) return null;
            // A level start holds the next request; the worker holds the plays under way (LevelStarts).
            quiet.WaitWhileQuiet(stop);
            if (stop.IsCancellationRequested)
            {
                _places.Give();
                return null;
            }
            var play = running.Ask(level, made, seed);
            play.ContinueWith(_ => _places.Give(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            plays.Add(play);
        }
        try
        {
            Task.WaitAny([Task.WhenAll(plays)], stop);
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        return plays.Select(play => play.GetAwaiter().GetResult()).ToArray();
    }

    /// <summary>The worker running now, if any, holds its plays between frames: a level's load and first draws have the machine.</summary>
    public void LevelStarts()
    {
        lock (_gate)
        {
            if (_running is { Failed: false } running) running.Hold();
        }
    }

    /// <summary>The worker, started anew when there is none yet or the last one failed.</summary>
    private ProofWorkerProcess Running()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_running is null || _running.Failed)
            {
                _running?.Dispose();
                _running = ProofWorkerProcess.Start(worker);
            }
            return _running;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _running?.Dispose();
            _running = null;
        }
    }
}
