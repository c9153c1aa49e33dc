using System.Numerics;

namespace SquadTrail.Platform;

public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double Until);

/// <summary>
/// Development aid: lines in the world that the host shows while its debug view is on. A line lasts
/// the given seconds of scaled time, or one frame for 0. Without this system added, lines cost nothing.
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

    /// <summary>Drops lines whose time is over; called by the host after it has drawn them.</summary>
    public void DropExpired()
    {
        double now = _engine.Time.TimeExact;
        int kept = 0;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Until > now) _lines[kept++] = _lines[i];
        }
        _lines.RemoveRange(kept, _lines.Count - kept);
    }

    public void OnPhysicsStep(float step) { }

    public void OnAfterFrame() { }

    public void OnSceneUnloaded() => _lines.Clear();
}
