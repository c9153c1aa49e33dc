using System.Collections.Concurrent;
using System.Diagnostics;
using SquadTrail.Game;

namespace SquadTrail.Desktop;

/// <summary>
/// One running proof worker (<see cref="ProofWorker"/>) as the game sees it: each request written to
/// its input, its replies read on a thread of their own and handed to the plays waiting for them.
/// The first line it should not have written, a refusal aside, or its end fails every play under way
/// with a message naming what happened, and the worker with them for good (<see cref="Failed"/>).
/// </summary>
internal sealed class ProofWorkerProcess : IDisposable
{
    /// <summary>The first lines the worker wrote on its error output (an unhandled exception's message comes first) go in the message of its end.</summary>
    private const int KeptErrorLines = 10;

    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    private readonly Process _process;
    private readonly ConcurrentDictionary<ProofPlayKey, Waiting> _waiting = new();
    private readonly int _id;
    /// <summary>Held to write, to kill and to let the process go, so none of them meets a process let go.</summary>
    private readonly Lock _gate = new();
    private readonly List<string> _errorLines = new();
    private ProofWorkerException? _failure;
    private bool _released;

    private sealed record Waiting(string Scene, int Fingerprint, TaskCompletionSource<LevelTrialResult> Result);

    private ProofWorkerProcess(Process process)
    {
        _process = process;
        _id = process.Id;
    }

    /// <summary>Starts the worker <paramref name="start"/> names, with its input and outputs taken by this side.</summary>
    public static ProofWorkerProcess Start(ProcessStartInfo start)
    {
        start.UseShellExecute = false;
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var process = Process.Start(start) ?? throw new ProofWorkerException($"the proof worker {start.FileName} could not be started");
        var worker = new ProofWorkerProcess(process);
        process.ErrorDataReceived += (_, said) => worker.KeepError(said.Data);
        process.BeginErrorReadLine();
        new Thread(worker.ReadReplies) { IsBackground = true, Name = "proof worker replies" }.Start();
        return worker;
    }

    /// <summary>It answered wrongly or ended: a new worker is needed for the next proof.</summary>
    public bool Failed => Volatile.Read(ref _failure) is not null;

    /// <summary>Asks for one play of <paramref name="made"/> as level <paramref name="level"/>; its result, or the fault that ended the worker or refused the play.</summary>
    public Task<LevelTrialResult> Ask(int level, MadeScene made, int seed)
    {
        var request = new ProofRequest(level, made.Variant, made.Fingerprint, seed);
        var waiting = new Waiting(made.Name, made.Fingerprint, new TaskCompletionSource<LevelTrialResult>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_waiting.TryAdd(request.Key, waiting)) throw new InvalidOperationException($"Level {level} variant {made.Variant} seed {seed} was asked of the proof worker twice at once.");
        Send(ProofLines.Request(request));
        // A failure that came while this play was being added, or before (the process let go), fails it too.
        if (Volatile.Read(ref _failure) is { } failure && _waiting.TryRemove(request.Key, out _)) waiting.Result.TrySetException(failure);
        return waiting.Result.Task;
    }

    /// <summary>A level starts: the plays under way hold between frames for a moment.</summary>
    public void Hold() => Send(ProofLines.Hold);

    private void Send(string line)
    {
        try
        {
            lock (_gate)
            {
                if (!_released)
                {
                    _process.StandardInput.WriteLine(line);
                    _process.StandardInput.Flush();
                }
            }
        }
        catch (IOException error)
        {
            Fail(new ProofWorkerException($"a line could not be sent to the proof worker (process {_id}): {error.Message}"));
        }
    }

    private void ReadReplies()
    {
        try
        {
            while (_process.StandardOutput.ReadLine() is { } line) Hand(ProofLines.ParseReply(line));
            Fail(Ended());
        }
        catch (ProofWorkerException error)
        {
            Fail(error);
        }
        catch (IOException error)
        {
            Fail(new ProofWorkerException($"the proof worker's replies could not be read: {error.Message}"));
        }
        finally
        {
            Release();
        }
    }

    private void Hand(ProofReply reply)
    {
        var key = reply.Key;
        if (!_waiting.TryRemove(key, out var waiting))
        {
            throw new ProofWorkerException($"the proof worker answered level {key.Level} variant {key.Variant} seed {key.Seed}, which no proof under way had asked of it");
        }
        switch (reply)
        {
            case PlayedReply played:
                waiting.Result.TrySetResult(played.Result(waiting.Scene));
                break;
            case RefusedReply refused:
                waiting.Result.TrySetException(new ProofWorkerException($"the proof worker refused level {key.Level} variant {key.Variant}: its text of that scene has the fingerprint {refused.WorkerFingerprint}, not {waiting.Fingerprint}, so it is another build of the game"));
                break;
        }
    }

    /// <summary>The worker closed its output: how it ended, and the first lines it wrote on its error output.</summary>
    private ProofWorkerException Ended()
    {
        // The wait with no limit after one that saw the exit lets the error output's last lines in.
        bool exited = _process.WaitForExit(ExitWait);
        if (exited) _process.WaitForExit();
        string how = exited ? $"exited with code {_process.ExitCode}" : "closed its output";
        string said;
        lock (_errorLines) said = _errorLines.Count == 0 ? "" : $"; it said: {string.Join(" | ", _errorLines)}";
        int underWay = _waiting.Count;
        return new ProofWorkerException($"the proof worker (process {_id}) {how} with {underWay} {(underWay == 1 ? "play" : "plays")} under way{said}");
    }

    private void KeepError(string? line)
    {
        if (line is null) return;
        lock (_errorLines)
        {
            if (_errorLines.Count < KeptErrorLines) _errorLines.Add(line);
        }
    }

    /// <summary>Fails the plays under way and any asked later with the first failure, and ends the worker.</summary>
    private void Fail(ProofWorkerException failure)
    {
        Interlocked.CompareExchange(ref _failure, failure, null);
        var first = Volatile.Read(ref _failure)!;
        foreach (var key in _waiting.Keys)
        {
            if (_waiting.TryRemove(key, out var waiting)) waiting.Result.TrySetException(first);
        }
        Kill();
    }

    private void Kill()
    {
        lock (_gate)
        {
            if (!_released && !_process.HasExited) _process.Kill();
        }
    }

    /// <summary>The reading thread's end: nothing uses the process after it.</summary>
    private void Release()
    {
        lock (_gate)
        {
            _released = true;
            _process.Dispose();
        }
    }

    /// <summary>Ends the worker; plays still waiting fail, and its reading thread lets the process go.</summary>
    public void Dispose() => Fail(new ProofWorkerException("the game stopped its proof worker"));
}
