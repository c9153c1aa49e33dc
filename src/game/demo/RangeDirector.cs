using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game.Demo;

/// <summary>
/// Runs the range without a player: after <c>_walkDelay</c> seconds (time for the freed soldiers to
/// join) the leader walks straight ahead for <c>_walkSeconds</c>, which lays the trail the squad
/// lines up on and brings the targets into the search, then stops and leaves the squad to fire.
/// </summary>
public sealed class RangeDirector : Behaviour
{
    private static readonly Vector3 Ahead = new(0f, 1f, 0f);

    [Configured] private float _walkDelay = 2.2f;
    [Configured] private float _walkSeconds = 1.8f;

    private float _clock;
    private bool _walking;
    private bool _done;

    public bool IsWalking => _walking;

    protected override void OnFrame()
    {
        if (_done || Engine.Instance<Player>() is not { } leader) return;
        _clock += Time.FrameDeltaTime;
        if (!_walking && _clock >= _walkDelay)
        {
            _walking = true;
            leader.StartMovePlayer();
        }
        else if (_walking && _clock >= _walkDelay + _walkSeconds)
        {
            _walking = false;
            _done = true;
            leader.FinishMovePlayer();
        }
    }

    // Steering is a physics-step input, as the joystick gives it.
    protected override void OnPhysicsStep()
    {
        if (_walking) Engine.Instance<Player>()?.MovePlayer(Ahead);
    }
}
