using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The squad's fire control. This holds what the leader tells it each frame: whether a target
/// exists, and the readiness that the first target starts. Firing comes with the weapons.
/// </summary>
public sealed class ShotSystem : Behaviour
{
    public const float FirstShotDelay = 0.5f;

    public static ShotSystem? Instance;

    /// <summary>Whether a target exists, as last told by the leader; the leader clears it directly.</summary>
#pragma warning disable IDE1006 // The leader writes this flag by this name, past the property, to clear a target quietly.
    internal bool _hasTarget;
#pragma warning restore IDE1006

    public bool IsReadyToShot;

    public bool HasTarget
    {
        get => _hasTarget;
        set
        {
            _hasTarget = value;
            if (value) CallLater(nameof(ReadyToShot), FirstShotDelay);
        }
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstEnable() => IsReadyToShot = false;

    public void ReadyToShot() => IsReadyToShot = true;
}
