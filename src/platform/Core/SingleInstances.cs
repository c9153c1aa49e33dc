namespace SquadTrail.Platform;

/// <summary>
/// The single instances of one engine: for a manager class, the behaviour registered as the one of
/// its class in this engine (<see cref="Engine.Instance{T}"/>). A registration lasts until its object
/// is destroyed (a scene unload destroys every object that does not survive it), so an engine never
/// sees another engine's manager nor one of a scene it left. Read on the engine's own thread only.
/// </summary>
internal sealed class SingleInstances
{
    // Process-wide numbering of the classes ever registered, so a lookup is an index, not a hash.
    private static int ClassCount;

    private Behaviour?[] _byClass = new Behaviour?[16];

    public T? Get<T>() where T : Behaviour
    {
        int slot = Slot<T>.Index;
        return slot < _byClass.Length ? (T?)_byClass[slot] : null;
    }

    /// <summary>Makes <paramref name="behaviour"/> the one of <typeparamref name="T"/>; with <paramref name="keepFirst"/> a live earlier one stays instead.</summary>
    public void Register<T>(T behaviour, bool keepFirst) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        int slot = Slot<T>.Index;
        if (slot >= _byClass.Length) Array.Resize(ref _byClass, Math.Max(slot + 1, _byClass.Length * 2));
        var earlier = _byClass[slot];
        if (earlier is not null && keepFirst) return;
        if (earlier is not null) earlier.InstanceSlot = -1;
        _byClass[slot] = behaviour;
        behaviour.InstanceSlot = slot;
    }

    /// <summary>The behaviour's object is being destroyed: it is no longer the one of its class.</summary>
    public void Forget(Behaviour behaviour)
    {
        int slot = behaviour.InstanceSlot;
        if (slot < 0) return;
        behaviour.InstanceSlot = -1;
        if (ReferenceEquals(_byClass[slot], behaviour)) _byClass[slot] = null;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref ClassCount) - 1;
    }
}
