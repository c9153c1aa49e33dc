using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// A point that trails the leader with a fixed offset, closing 12 % of its gap each physics step. The
/// offset is measured when it is first enabled, and again when the pool spawns it anew.
/// </summary>
public sealed class FollowPlayerPoint : Behaviour
{
    public const float CatchUpFactor = 0.12f;

    private Transform? _player;
    private Vector3 _deltaPos;

    protected override void OnFirstEnable() => MeasureOffset();

    protected override void OnSpawn() => MeasureOffset();

    private void MeasureOffset()
    {
        _player = Engine.Instance<Player>()?.Transform;
        if (_player is not null) _deltaPos = Transform.Position - _player.Position;
    }

    protected override void OnPhysicsStep()
    {
        if (_player is null) return;
        var position = Transform.Position;
        Transform.Position = position + (_player.Position + _deltaPos - position) * CatchUpFactor;
    }
}
