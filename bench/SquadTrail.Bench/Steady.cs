using System.Diagnostics;
using System.Runtime;

namespace SquadTrail.Bench;

/// <summary>
/// What a run of frames cost: time per frame, bytes this thread allocated and in how many frames,
/// and how many methods the runtime compiled meanwhile (on any thread).
/// </summary>
public readonly record struct FrameFigures(int Frames, double MicrosecondsPerFrame, long Bytes, int AllocatingFrames, long Compiled)
{
    public double BytesPerFrame => Frames == 0 ? 0 : Bytes / (double)Frames;

    /// <summary>
    /// Times <paramref name="frames"/> calls of <paramref name="frame"/> as one block; each frame's
    /// allocation is counted on its own (reading the counter costs a few nanoseconds a frame).
    /// </summary>
    public static FrameFigures Measure(Action frame, int frames)
    {
        long bytes = 0;
        int allocating = 0;
        long compiled = JitInfo.GetCompiledMethodCount();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += allocated;
            if (allocated > 0) allocating++;
        }
        var elapsed = Stopwatch.GetElapsedTime(start);
        return new FrameFigures(frames, elapsed.TotalMicroseconds / frames, bytes, allocating, JitInfo.GetCompiledMethodCount() - compiled);
    }
}

/// <summary>
/// Figures of code the runtime has finished optimising. The runtime first runs quickly compiled
/// code and recompiles hot methods in the background, so a figure taken too early is several
/// times too slow. Blocks are run until at least <see cref="MinimumWarmUp"/> has passed and two
/// blocks in a row, with no compiling during either, agree within <see cref="Agreement"/>; then
/// <see cref="MeasuredBlocks"/> more are the figures: their median time and their range, and their
/// bytes taken together.
/// </summary>
public sealed class Steady
{
    public static readonly TimeSpan MinimumWarmUp = TimeSpan.FromSeconds(1.5);

    /// <summary>Past this the figures are given anyway, marked unsettled.</summary>
    public static readonly TimeSpan MaximumWarmUp = TimeSpan.FromSeconds(30);

    public const double Agreement = 0.03;

    public const int MeasuredBlocks = 5;

    private Steady(FrameFigures[] blocks, TimeSpan warmUp, int warmUpBlocks, bool settled, TimeSpan minimumWarmUp)
    {
        WarmUpAtLeast = minimumWarmUp;
        Blocks = blocks;
        WarmUp = warmUp;
        WarmUpBlocks = warmUpBlocks;
        Settled = settled;
        var times = blocks.Select(b => b.MicrosecondsPerFrame).Order().ToArray();
        Median = times[times.Length / 2];
        Fastest = times[0];
        Slowest = times[^1];
        Frames = blocks.Sum(b => b.Frames);
        Bytes = blocks.Sum(b => b.Bytes);
        AllocatingFrames = blocks.Sum(b => b.AllocatingFrames);
    }

    public IReadOnlyList<FrameFigures> Blocks { get; }

    public TimeSpan WarmUp { get; }

    public TimeSpan WarmUpAtLeast { get; }

    public int WarmUpBlocks { get; }

    /// <summary>False when the warm-up hit <see cref="MaximumWarmUp"/> before two blocks agreed.</summary>
    public bool Settled { get; }

    public double Median { get; }

    public double Fastest { get; }

    public double Slowest { get; }

    public int Frames { get; }

    public long Bytes { get; }

    public int AllocatingFrames { get; }

    public double BytesPerFrame => Bytes / (double)Frames;

    /// <summary>
    /// Warms up and measures; <paramref name="block"/> runs one block of frames and returns its
    /// figures. Two blocks only count as agreeing when the runtime compiled nothing during their
    /// measured frames. A benchmark whose code the runtime optimises in several waves (each wave
    /// after a lull) asks for a longer <paramref name="minimumWarmUp"/>.
    /// </summary>
    public static Steady Run(Func<FrameFigures> block, TimeSpan? minimumWarmUp = null)
    {
        var minimum = minimumWarmUp ?? MinimumWarmUp;
        var watch = Stopwatch.StartNew();
        var previous = block();
        int warmUpBlocks = 1;
        bool settled = false;
        while (watch.Elapsed < MaximumWarmUp)
        {
            var next = block();
            warmUpBlocks++;
            bool agree = Math.Abs(next.MicrosecondsPerFrame - previous.MicrosecondsPerFrame) <= Agreement * previous.MicrosecondsPerFrame;
            bool quiet = next.Compiled == 0 && previous.Compiled == 0;
            previous = next;
            if (agree && quiet && watch.Elapsed >= minimum)
            {
                settled = true;
                break;
            }
        }
        var warmUp = watch.Elapsed;
        var measured = new FrameFigures[MeasuredBlocks];
        for (int i = 0; i < measured.Length; i++) measured[i] = block();
        return new Steady(measured, warmUp, warmUpBlocks, settled, minimum);
    }

    /// <summary>The same frame over and over on one scene, in blocks of <paramref name="framesPerBlock"/>.</summary>
    public static Steady Run(Action frame, int framesPerBlock, TimeSpan? minimumWarmUp = null) =>
        Run(() => FrameFigures.Measure(frame, framesPerBlock), minimumWarmUp);

    /// <summary>The time and bytes lines every benchmark prints; <paramref name="peer"/> adds the ratio to it.</summary>
    public void Print(string label, Steady? peer = null, string? peerLabel = null)
    {
        string range = $"{Fastest:0.0} to {Slowest:0.0}";
        Console.WriteLine($"  {label,-14} {Median,8:0.0} us per frame (median of {Blocks.Count} blocks of {Blocks[0].Frames} frames, {range})");
        if (peer is not null)
        {
            string peerState = peer.Settled ? "" : ", NOT settled";
            Console.WriteLine($"  {peerLabel,-14} {peer.Median,8:0.0} us per frame ({peer.Fastest:0.0} to {peer.Slowest:0.0}{peerState})");
            Console.WriteLine($"  {"ratio",-14} {Median / peer.Median,8:0.00} ({label} / {peerLabel})");
        }
        Console.WriteLine($"  {BytesPerFrame:0.###} bytes allocated per frame, in {AllocatingFrames} of {Frames} frames");
        string state = Settled ? "settled" : "NOT settled";
        Console.WriteLine($"  warm-up: {WarmUp.TotalSeconds:0.0} s, {WarmUpBlocks} blocks, {state} (two blocks within {Agreement:P0} with nothing compiled, at least {WarmUpAtLeast.TotalSeconds:0.0} s)");
    }
}
