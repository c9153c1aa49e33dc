using System.Numerics;

namespace SquadTrail.Platform;

public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double Until);

/// <summary>
/// Development aid: lines in the world that the host shows while its debug view is on. A line lasts
/// the given seconds of scaled time, or is shown once for 0; the system drops lines whose time is
/// over in its after-frame phase, so lines do not pile up whether or not a host draws them. An engine
/// built without this system (a bare engine in a test) keeps no lines.
/// </summary>
public sealed class DebugDraw : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<DebugLine> _lines = new();

    public DebugDraw(Engine engine) => _engine = engine;

    public IReadOnlyList<DebugLine> Lines => _lines;

    public static void Line(Engine engine, Vector3 from, Vector3 to, Color color, float seconds = 0f) =>
        engine.GetSystem<DebugDraw>()?.Add(from, to, color, seconds);

    public void Add(Vector3 from, Vector3 to, Color color, float seconds = 0f) =>
        _lines.Add(new DebugLine(from, to, color, _engine.Time.TimeExact + seconds));

    public void OnPhysicsStep(float step) { }

    /// <summary>Drops the lines whose time ended before this frame; a line of 0 s added in this frame is drawn once.</summary>
    public void OnAfterFrame()
    {
        double now = _engine.Time.TimeExact;
        int kept = 0;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Until >= now) _lines[kept++] = _lines[i];
        }
        _lines.RemoveRange(kept, _lines.Count - kept);
    }

    public void OnSceneUnloaded() => _lines.Clear();
}
