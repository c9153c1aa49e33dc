using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>Plays a replay's frames in order in place of the host's mouse, keys and frame time.</summary>
public sealed class ReplayPlayback(ReplayFile file)
{
    private int _next;

    public ReplayFile File { get; } = file;

    public bool AtEnd => _next >= File.Frames.Count;

    /// <summary>Feeds the next recorded frame's input and returns its length.</summary>
    public float FeedNext(InputState input)
    {
        if (AtEnd) throw new InvalidOperationException($"The replay {File.Path} has no frame left.");
        var frame = File.Frames[_next++];
        frame.FeedTo(input);
        return frame.Delta;
    }
}
