namespace SquadTrail.Platform;

/// <summary>Poses a stickman's limbs from its animator's parameters and state.</summary>
internal sealed class StickmanPoser
{
    private readonly StickmanLimbs _limbs;

    public StickmanPoser(StickmanLimbs limbs) => _limbs = limbs;

    public void Update(Animator animator, float delta)
    {
        _ = animator;
        _ = delta;
        _ = _limbs;
    }
}
