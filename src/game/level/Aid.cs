using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>A first-aid kit: taken once, then its trigger is off. The heal itself is the leader's.</summary>
public sealed class Aid : Behaviour
{
    [Configured] private Animator? _rotateAnimator;
    [Configured] private GameObject? _aidModel;
    [Configured] private Collider? _getterCollider;
    [Configured] private ParticleEffect? _getFX;

    public GameObject? AidModel => _aidModel;

    /// <summary>Taken: its trigger is off.</summary>
    public bool IsTaken => _getterCollider is { Enabled: false };

    public void GetAid()
    {
        _rotateAnimator?.SetBool(AnimatorNames.Taken, true);
        if (_getterCollider is not null) _getterCollider.Enabled = false;
        _getFX?.PlayWithChildren();
    }

    protected override void OnContactEnter(Collider other) => Log.Detail("Aid collide " + other.GameObject.Name);
}
