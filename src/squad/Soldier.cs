using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// A squad soldier. This holds the members the leader calls: the walking and firing animation
/// switches and the finish run. Freeing, joining, weapons and damage come with the squad.
/// </summary>
public sealed class Soldier : Behaviour
{
    [Configured] private Animator? _soldierAnimator;
    [Configured] private Transform? _healthbarCanvas;

    public void StartMoving()
    {
        _soldierAnimator?.SetBool(AnimatorNames.Walk, true);
        _soldierAnimator?.SetBool(AnimatorNames.Idle, false);
    }

    public void StopMoving()
    {
        _soldierAnimator?.SetBool(AnimatorNames.Walk, false);
        _soldierAnimator?.SetBool(AnimatorNames.Idle, true);
    }

    public void PlayShoot() => _soldierAnimator?.SetBool(AnimatorNames.Fire, true);

    public void StopShoot() => _soldierAnimator?.SetBool(AnimatorNames.Fire, false);

    /// <summary>Runs to the evacuation point after the soldiers before it, and disappears.</summary>
    public void GoToFinish(int number)
    {
        _soldierAnimator?.SetBool(AnimatorNames.Walk, true);
        _soldierAnimator?.SetBool(AnimatorNames.Idle, false);
        _healthbarCanvas?.GameObject.SetActive(false);
        float wait = (number + 1) * 0.2f;
        var evacuation = FinishZone.Instance?.EvacuationPoint;
        if (evacuation is not null)
        {
            StartRoutine(ZelvoLibrary.LinearMovementWithDelay(Transform, evacuation.Position, 0.9f, wait + 0.2f));
            StartRoutine(ZelvoLibrary.RotateEuler(Transform, Player.HeadingTowards(Transform, evacuation.Position), 0.3f));
        }
        StartRoutine(ZelvoLibrary.Deactivate(GameObject, wait + 1f));
    }
}
