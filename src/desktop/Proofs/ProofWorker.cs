using System.Diagnostics;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>
/// The game started with the hidden <c>--proof-worker</c>: plays the window's proofs in a process of
/// its own, so their garbage collections never stop the window's thread. It reads one request a line
/// (<see cref="ProofLines"/>), makes the scene itself and refuses a request whose fingerprint is not
/// its own text's (another build), plays each request on a thread of its own and writes one reply a
/// line when the play ends, in the order they end. It runs below normal priority, reads and writes
/// nothing of the player's (no settings, no log, no data folder) and ends when its input closes, so
/// it never outlives the game that started it.
/// </summary>
public static class ProofWorker
{
    public const string Option = "--proof-worker";

    /// <returns>0 when the input closed; 2 for a request it cannot read, named on <paramref name="errors"/>.</returns>
    public static int Run(TextReader requests, TextWriter replies, TextWriter errors)
    {
        LowerPriority();
        var content = GameContent.Open(GameSession.ContentRoot, typeof(ProofWorker).Assembly);
        // The game's level starts: its load and first draws have the machine, as when proofs played in its own process.
        var quiet = new LevelStartQuiet();
        var writing = new Lock();
        void Reply(string line)
        {
            lock (writing)
            {
                replies.WriteLine(line);
                replies.Flush();
            }
        }
        try
        {
            while (requests.ReadLine() is { } line)
            {
                if (line == ProofLines.Hold)
                {
                    quiet.LevelStarts();
                    continue;
                }
                var request = ProofLines.ParseRequest(line);
                var made = ProvenLevels.Register(content, request.Level, request.Variant);
                if (made.Fingerprint != request.Fingerprint)
                {
                    Reply(ProofLines.RefusedLine(request, made.Fingerprint));
                    continue;
                }
                // Threads made here take this thread's lowered priority; the game keeps the number under way small.
                var play = new Thread(() => Reply(ProofLines.PlayedLine(request.Variant, ProvenLevels.Play(content, request.Level, made.Name, request.Seed, quiet)
                    ?? throw new InvalidOperationException("A proof play with no stop ended without a result."))))
                { IsBackground = true, Name = $"proof {request.Level}/{request.Variant}/{request.Seed}" };
                play.Start();
            }
            return 0;
        }
        catch (ProofWorkerException error)
        {
            errors.WriteLine($"SquadTrail {Option}: {error.Message}");
            return 2;
        }
    }

    /// <summary>
    /// Below normal, before any thread of the plays is made: on Linux a priority is a thread's and
    /// this sets the calling thread's, which the threads it makes afterwards take.
    /// </summary>
    private static void LowerPriority()
    {
        using var self = Process.GetCurrentProcess();
        self.PriorityClass = ProcessPriorityClass.BelowNormal;
    }
}
