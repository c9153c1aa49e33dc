using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>A key: scenery that shows its animation; touching it changes nothing.</summary>
public sealed class KeyObject : Behaviour
{
    [Configured] private Animator? _keyAnimator;
    [Configured] private GameObject? _getKeyFX;

    public Animator? KeyAnimator => _keyAnimator;

    public GameObject? GetKeyFX => _getKeyFX;
}
