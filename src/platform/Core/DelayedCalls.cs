namespace SquadTrail.Platform;

/// <summary>
/// Operations called by name after a delay. The method is looked up once per type and name and
/// bound to a delegate, so scheduling allocates nothing once the pending list has grown.
/// Due calls run in the order they were scheduled; a call scheduled while due calls run waits for
/// the next frame. Calls on destroyed objects are dropped; calls on inactive objects still run.
/// </summary>
public sealed class DelayedCalls
{
    private readonly GameTime _time;
    private readonly List<Pending> _pending = new();

    internal DelayedCalls(GameTime time) => _time = time;

    public int PendingCount => _pending.Count;

    public void Schedule(Behaviour target, string operation, float seconds)
    {
        var type = target.GetType();
        var action = Operations.Find(type, operation)
            ?? throw new MissingMethodException($"{type.Name} has no parameterless operation '{operation}' to call later.");
        _pending.Add(new Pending(target, action, _time.TimeExact + seconds));
    }

    internal void RunDue()
    {
        int count = _pending.Count;
        if (count == 0) return;
        double now = _time.TimeExact;
        int write = 0;
        for (int read = 0; read < _pending.Count; read++)
        {
            var call = _pending[read];
            if (read < count && call.Due <= now)
            {
                if (!call.Target.IsDestroyed) call.Action(call.Target);
                continue;
            }
            _pending[write++] = call;
        }
        _pending.RemoveRange(write, _pending.Count - write);
    }

    internal void DropAll() => _pending.Clear();

    private readonly record struct Pending(Behaviour Target, Action<Behaviour> Action, double Due);
}
