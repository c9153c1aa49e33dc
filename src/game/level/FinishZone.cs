using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>The finish: starts the rotor, the effects one by one, and the helicopter's climb.</summary>
public sealed class FinishZone : Behaviour
{
    public const float EffectSpacing = 0.3f;
    private static readonly Vector3 Climb = new(0f, 30f, 0f);

    [Configured] private Animator? _helicopterRotation;
    [Configured] private GameObject[] _fxParticles = Array.Empty<GameObject>();
    [Configured] private Transform? _helicopter;

    /// <summary>Where the leader and the soldiers run at the finish.</summary>
    [Configured] public Transform? EvacuationPoint;

    protected override void OnCreate() => Engine.RegisterInstance(this);

    public void EnableFinish()
    {
        if (_helicopterRotation is not null) _helicopterRotation.Enabled = true;
        for (int i = 0; i < _fxParticles.Length; i++) StartRoutine(ZelvoLibrary.Activate(_fxParticles[i], i * EffectSpacing));
        if (_helicopter is not null)
        {
            StartRoutine(ZelvoLibrary.LinearMovementWithDelay(_helicopter, _helicopter.Position + Climb, 3f, 2f));
        }
    }
}
