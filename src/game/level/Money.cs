using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>A coin: scenery that shows its animation; touching it changes nothing.</summary>
public sealed class Money : Behaviour
{
    [Configured] private Animator? _coinAnimator;
    [Configured] private GameObject? _getMoneyFX;

    public Animator? CoinAnimator => _coinAnimator;

    public GameObject? GetMoneyFX => _getMoneyFX;
}
