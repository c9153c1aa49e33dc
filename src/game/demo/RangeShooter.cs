using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// For the weapon range scene: holds the fire pose and asks its weapon for a shot every frame, so
/// the weapon's own fire rate sets the pace.
/// </summary>
public sealed class RangeShooter : Behaviour
{
    [Configured] public Weapon? Weapon { get; set; }

    [Configured] public Transform? Target { get; set; }

    /// <summary>Fire the enemies' bullets and sounds instead of the player's.</summary>
    [Configured] public bool EnemySide { get; set; }

    [Configured] public Animator? Animator { get; set; }

    protected override void OnFirstEnable() => Animator?.SetBool(AnimatorNames.Fire, true);

    protected override void OnFrame()
    {
        if (Weapon is null || Target is null) return;
        Weapon.TryToShootFrom(Weapon.Transform.Position, Target, EnemySide);
    }
}
