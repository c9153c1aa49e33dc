using System.Collections;

namespace SquadTrail.Platform;

/// <summary>
/// Base of every scripted component. The engine calls only the hooks that a type overrides. Where
/// each hook falls in a frame is written on <see cref="Engine.Step"/>.
///
/// <see cref="OnCreate"/> runs when the object is created, or when a scene or a template copy has
/// been built completely (so references between its objects are set); for an object created
/// inactive it waits until the object is first active. <see cref="OnFirstEnable"/> runs once, before
/// the first frame in which the behaviour is active and enabled; an object created during a frame
/// gets it at the start of the next one. Frame, after-frame and physics hooks run only while the
/// behaviour is active and enabled. Trigger and collision hooks follow the same rule.
///
/// Copies from the <see cref="ObjectPool"/> also hear <see cref="OnSpawn"/> each time they are
/// spawned, new or reused, and <see cref="OnDespawn"/> each time they go back: set-up that a reused
/// copy must redo (its first-enabled hook ran in an earlier use) belongs in the spawn hook.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool FirstEnableDone;
    internal bool FirstEnableQueued;
    internal bool SpawnAfterCreate;
    internal int FrameSlot = -1;
    internal int AfterFrameSlot = -1;
    internal int PhysicsSlot = -1;
    internal int InstanceSlot = -1;

    [Configured]
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && GameObject is { IsTemplate: false, IsDestroyed: false }) Engine.Lifecycle.QueueFirstEnable(this);
        }
    }

    /// <summary>Active in the hierarchy and enabled: the condition for every per-frame hook.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed;

    protected GameTime Time => Engine.Time;

    protected Log Log => Engine.Log;

    protected RandomSource Random => Engine.Random;

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnFirstEnable() { }

    /// <summary>
    /// The pool placed and activated this behaviour's copy for a new use, whether the copy was just
    /// made or reused; it runs at once, inside the spawn (after the creation hook for a new copy),
    /// on every behaviour of the copy that has had its creation hook, enabled or not.
    /// </summary>
    protected internal virtual void OnSpawn() { }

    /// <summary>The copy is going back to the pool: it runs at once, before the copy is deactivated.</summary>
    protected internal virtual void OnDespawn() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnAfterFrame() { }

    protected internal virtual void OnPhysicsStep() { }

    /// <summary>A collider entered one of this object's trigger volumes, or this object's collider entered a trigger.</summary>
    protected internal virtual void OnContactEnter(Collider other) { }

    protected internal virtual void OnContactLeave(Collider other) { }

    /// <summary>A solid body of this object touched another solid body.</summary>
    protected internal virtual void OnCollision(Collision collision) { }

    /// <summary>
    /// Calls the parameterless operation named <paramref name="operation"/> on this behaviour after
    /// <paramref name="seconds"/> of scaled game time. Pending calls are never cancelled; a call that
    /// falls due after the object was destroyed is dropped. Throws at once for an unknown name.
    /// </summary>
    public void CallLater(string operation, float seconds) => Engine.DelayedCalls.Schedule(this, operation, seconds);

    /// <summary>
    /// Takes over a routine and advances it once at once. Yield null to resume next frame, or a
    /// <see cref="Wait"/> to resume after that many seconds of scaled time. The routine belongs to
    /// this behaviour: it stops when this object is deactivated or destroyed.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>Stops a routine; a stale or empty handle does nothing.</summary>
    public void StopRoutine(RoutineHandle handle) => Engine.Routines.Stop(handle);

    public void StopAllRoutines() => Engine.Routines.StopAllOf(this);

    protected GameObject Instantiate(GameObject template) => Engine.Instantiate(template);

    protected void Destroy(GameObject gameObject) => Engine.Destroy(gameObject);
}
