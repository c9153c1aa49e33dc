using System.Runtime.ExceptionServices;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// Rasterises the font size steps the window's thread asks for on a thread of its own, the step
/// asked last first: text that grows or shrinks asks for a step each frame, and the last one is the
/// size it comes to rest at. Its own thread, not the pool's, which proofs of levels may keep busy.
/// A rasterisation that fails is thrown on the window's thread when it takes the results.
/// </summary>
internal sealed class FontRasteriser : IDisposable
{
    private readonly Func<int, TextPainter.RasterisedFont> _rasterise;
    private readonly List<int> _asked = new();
    private readonly Queue<(int Step, TextPainter.RasterisedFont Font)> _done = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly Lock _lock = new();
    private Thread? _thread;
    private ExceptionDispatchInfo? _failure;
    private bool _stopping;

    public FontRasteriser(Func<int, TextPainter.RasterisedFont> rasterise) => _rasterise = rasterise;

    /// <summary>Asks for a step; the thread starts with the first one asked.</summary>
    public void Ask(int step)
    {
        lock (_lock) _asked.Add(step);
        if (_thread is null)
        {
            _thread = new Thread(Work) { Name = "Font rasteriser", IsBackground = true };
            _thread.Start();
        }
        _wake.Release();
    }

    /// <summary>One rasterised step, if one is ready; after <see cref="Dispose"/>, what is left, with no failure thrown.</summary>
    public bool TryTake(out int step, out TextPainter.RasterisedFont font)
    {
        lock (_lock)
        {
            if (!_stopping) _failure?.Throw();
            if (_done.TryDequeue(out var done))
            {
                (step, font) = done;
                return true;
            }
        }
        (step, font) = (0, default);
        return false;
    }

    private void Work()
    {
        while (true)
        {
            _wake.Wait();
            int step;
            lock (_lock)
            {
                if (_stopping) return;
                step = _asked[^1];
                _asked.RemoveAt(_asked.Count - 1);
            }
            try
            {
                var font = _rasterise(step);
                lock (_lock) _done.Enqueue((step, font));
            }
            catch (Exception error)
            {
                lock (_lock) _failure = ExceptionDispatchInfo.Capture(error);
                return;
            }
        }
    }

    /// <summary>Stops the thread after the step under way; what it finished stays to be taken (and freed).</summary>
    public void Dispose()
    {
        lock (_lock) _stopping = true;
        _wake.Release();
        _thread?.Join();
        _wake.Dispose();
    }
}
