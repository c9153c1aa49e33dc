namespace SquadTrail.Platform;

/// <summary>
/// An animation controller: named bool parameters, a state played by name, a speed and the
/// behaviour's enabled flag. On a stickman (limb objects below this object, see <see cref="Stickman"/>)
/// it poses the limbs each frame from its parameters and state; a disabled controller leaves the
/// limbs to whatever else moves them (the ragdoll). Parameters and states are created on first use,
/// so any name is accepted; reading a parameter never set gives false.
/// </summary>
public sealed class Animator : Behaviour
{
    private Dictionary<string, bool>? _parameters;
    private StickmanPoser? _poser;
    private bool _posesLooked;

    /// <summary>The state played at the first frame, if any.</summary>
    [Configured] public string? DefaultState { get; set; }

    /// <summary>Multiplies the pace of every motion; 0 freezes the pose.</summary>
    [Configured] public float Speed { get; set; } = 1f;

    /// <summary>The state last played, or null; the same string instance until another state is played.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Scaled seconds, times <see cref="Speed"/>, since <see cref="CurrentState"/> was played.</summary>
    public float StateTime { get; private set; }

    /// <summary>How many times a state was played, so that playing the same state again can be noticed.</summary>
    public int PlayCount { get; private set; }

    public void SetBool(string name, bool value) => (_parameters ??= new Dictionary<string, bool>(StringComparer.Ordinal))[name] = value;

    public bool GetBool(string name) => _parameters is not null && _parameters.TryGetValue(name, out bool value) && value;

    /// <summary>Plays a state by name from its start; playing the current state again restarts it.</summary>
    public void Play(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        CurrentState = stateName;
        StateTime = 0f;
        PlayCount++;
    }

    public bool IsInState(string stateName) => CurrentState == stateName;

    protected internal override void OnFirstEnable()
    {
        if (DefaultState is not null && CurrentState is null) Play(DefaultState);
    }

    // Cleared on the way into the pool rather than out of it, so that what other behaviours set in
    // their spawn hooks stands: a reused copy comes back with no parameters and the rest pose blend.
    protected internal override void OnDespawn()
    {
        _parameters?.Clear();
        _poser?.Reset();
        CurrentState = null;
        StateTime = 0f;
    }

    // A new copy plays its default state at its first-enabled hook; a reused one has had that.
    protected internal override void OnSpawn()
    {
        if (FirstEnableDone && DefaultState is not null && CurrentState is null) Play(DefaultState);
    }

    protected internal override void OnFrame()
    {
        float delta = Time.FrameDeltaTime * Speed;
        StateTime += delta;
        if (!_posesLooked)
        {
            _posesLooked = true;
            var limbs = Stickman.FindLimbs(Transform);
            if (limbs is not null) _poser = new StickmanPoser(limbs);
        }
        _poser?.Update(this, delta);
    }
}
