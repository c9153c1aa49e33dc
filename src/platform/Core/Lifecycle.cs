namespace SquadTrail.Platform;

/// <summary>
/// Keeps the behaviours of live objects in one list per hook and calls the hooks. Lists are walked
/// by index; a behaviour removed during a walk leaves a hole that is closed at the end of the frame,
/// and one added during a walk is skipped until it has had its first-enabled hook.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Behaviour?> _frame = new();
    private readonly List<Behaviour?> _afterFrame = new();
    private readonly List<Behaviour?> _physics = new();
    private readonly List<Behaviour> _pendingFirstEnable = new();
    private readonly List<Behaviour> _pendingCreate = new();
    private readonly List<GameObject> _roots = new();
    private int _batchDepth;
    private bool _holes;

    public Lifecycle(Engine engine) => _engine = engine;

    public IReadOnlyList<GameObject> Roots => _roots;

    public int FrameHookCount => _frame.Count;

    internal void AddRoot(GameObject gameObject) => _roots.Add(gameObject);

    internal void RemoveRoot(GameObject gameObject) => _roots.Remove(gameObject);

    /// <summary>While a batch is open, creation hooks wait until the whole batch is built.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Creation hooks may create more objects; those join this loop.
        for (int i = 0; i < _pendingCreate.Count; i++)
        {
            var behaviour = _pendingCreate[i];
            if (!behaviour.GameObject.IsDestroyed && behaviour.GameObject.ActiveInHierarchy) RunCreate(behaviour);
        }
        _pendingCreate.Clear();
    }

    public void Attach(Component component)
    {
        component.IsAttached = true;
        component.OnAttached();
        _engine.Renders.Attached(component);
        if (component is not Behaviour behaviour) return;
        var hooks = HookTable.Of(behaviour.GetType());
        if ((hooks & Hooks.Frame) != 0) behaviour.FrameSlot = Add(_frame, behaviour);
        if ((hooks & Hooks.AfterFrame) != 0) behaviour.AfterFrameSlot = Add(_afterFrame, behaviour);
        if ((hooks & Hooks.PhysicsStep) != 0) behaviour.PhysicsSlot = Add(_physics, behaviour);
        if (!behaviour.GameObject.ActiveInHierarchy) return;
        if (_batchDepth > 0) _pendingCreate.Add(behaviour);
        else RunCreate(behaviour);
    }

    private static int Add(List<Behaviour?> list, Behaviour behaviour)
    {
        list.Add(behaviour);
        return list.Count - 1;
    }

    private void RunCreate(Behaviour behaviour)
    {
        if (behaviour.Created) return;
        behaviour.Created = true;
        behaviour.OnCreate();
        QueueFirstEnable(behaviour);
        if (!behaviour.SpawnAfterCreate) return;
        behaviour.SpawnAfterCreate = false;
        behaviour.OnSpawn();
    }

    /// <summary>
    /// Spawn hooks of every created behaviour in a pooled copy, parents before children. One still
    /// waiting for its creation hook (the copy was spawned inside an open creation scope) hears it
    /// right after that hook; an inactive part never yet created is new already.
    /// </summary>
    public void RunSpawned(GameObject copy)
    {
        var components = copy.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (copy.IsDestroyed) return;
            if (components[i] is not Behaviour behaviour) continue;
            if (behaviour.Created) behaviour.OnSpawn();
            else if (copy.ActiveInHierarchy) behaviour.SpawnAfterCreate = true;
        }
        var transform = copy.Transform;
        for (int i = 0; i < transform.ChildCount; i++) RunSpawned(transform.GetChild(i).GameObject);
    }

    /// <summary>Despawn hooks of every created behaviour in a pooled copy, parents before children.</summary>
    public void RunDespawning(GameObject copy)
    {
        var components = copy.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (copy.IsDestroyed) return;
            if (components[i] is not Behaviour behaviour) continue;
            behaviour.SpawnAfterCreate = false;
            if (behaviour.Created) behaviour.OnDespawn();
        }
        var transform = copy.Transform;
        for (int i = 0; i < transform.ChildCount; i++) RunDespawning(transform.GetChild(i).GameObject);
    }

    public void QueueFirstEnable(Behaviour behaviour)
    {
        if (behaviour.FirstEnableDone || behaviour.FirstEnableQueued || !behaviour.Created) return;
        behaviour.FirstEnableQueued = true;
        _pendingFirstEnable.Add(behaviour);
    }

    public void ActiveChanged(GameObject gameObject, bool active)
    {
        // By index: a foreach over the read-only list boxes its enumerator, and pooled copies come through here at every spawn and despawn.
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            component.OnActiveChanged(active);
            // One not attached yet is created when it is, if active then.
            if (component is not Behaviour { IsAttached: true } behaviour) continue;
            if (active)
            {
                if (!behaviour.Created)
                {
                    if (_batchDepth > 0) _pendingCreate.Add(behaviour);
                    else RunCreate(behaviour);
                }
                else QueueFirstEnable(behaviour);
            }
            else
            {
                _engine.Routines.StopAllOf(behaviour);
            }
        }
    }

    public void Detach(GameObject gameObject)
    {
        if (gameObject.Transform.Parent is null) _roots.Remove(gameObject);
        // By index: a foreach over the read-only list boxes its enumerator, once for every object an unload destroys.
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            component.OnDetached();
            _engine.Renders.Detached(component);
            if (component is not Behaviour behaviour) continue;
            _engine.Routines.StopAllOf(behaviour);
            _engine.Instances.Forget(behaviour);
            Clear(_frame, ref behaviour.FrameSlot);
            Clear(_afterFrame, ref behaviour.AfterFrameSlot);
            Clear(_physics, ref behaviour.PhysicsSlot);
        }
    }

    private void Clear(List<Behaviour?> list, ref int slot)
    {
        if (slot < 0) return;
        list[slot] = null;
        slot = -1;
        _holes = true;
    }

    /// <summary>First-enabled hooks of every behaviour that became ready since the last call.</summary>
    public void RunFirstEnables()
    {
        for (int i = 0; i < _pendingFirstEnable.Count; i++)
        {
            var behaviour = _pendingFirstEnable[i];
            behaviour.FirstEnableQueued = false;
            if (behaviour.FirstEnableDone || !behaviour.IsActiveAndEnabled) continue;
            behaviour.FirstEnableDone = true;
            behaviour.OnFirstEnable();
        }
        _pendingFirstEnable.Clear();
    }

    /// <summary>
    /// First-enabled hooks of the ready behaviours of one object and its children only, ahead of the
    /// rest (copies the pool makes ready); the others wait for <see cref="RunFirstEnables"/>.
    /// </summary>
    public void RunFirstEnablesIn(GameObject root)
    {
        for (int i = 0; i < _pendingFirstEnable.Count; i++)
        {
            var behaviour = _pendingFirstEnable[i];
            if (behaviour.FirstEnableDone || !behaviour.IsActiveAndEnabled || !behaviour.Transform.IsSelfOrBelow(root.Transform)) continue;
            behaviour.FirstEnableDone = true;
            behaviour.OnFirstEnable();
        }
    }

    public void RunFrame() => Run(_frame, Hooks.Frame);

    public void RunAfterFrame() => Run(_afterFrame, Hooks.AfterFrame);

    public void RunPhysicsStep() => Run(_physics, Hooks.PhysicsStep);

    private static void Run(List<Behaviour?> list, Hooks hook)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var behaviour = list[i];
            if (behaviour is null || !behaviour.FirstEnableDone || !behaviour.IsActiveAndEnabled) continue;
            switch (hook)
            {
                case Hooks.Frame: behaviour.OnFrame(); break;
                case Hooks.AfterFrame: behaviour.OnAfterFrame(); break;
                default: behaviour.OnPhysicsStep(); break;
            }
        }
    }

    /// <summary>Closes the holes that removed behaviours left, keeping the order of the rest.</summary>
    public void Compact()
    {
        if (!_holes) return;
        _holes = false;
        Compact(_frame, static b => ref b.FrameSlot);
        Compact(_afterFrame, static b => ref b.AfterFrameSlot);
        Compact(_physics, static b => ref b.PhysicsSlot);
    }

    private delegate ref int SlotOf(Behaviour behaviour);

    private static void Compact(List<Behaviour?> list, SlotOf slotOf)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var behaviour = list[read];
            if (behaviour is null) continue;
            list[write] = behaviour;
            slotOf(behaviour) = write;
            write++;
        }
        list.RemoveRange(write, list.Count - write);
    }
}
