using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The visible marker of the search zone: it keeps the offset from the leader it had at the start
/// and never turns with it. The leader hides it when the level ends.
/// </summary>
public sealed class PlayerSearchZoneCircle : Behaviour
{
    private Transform? _player;
    private Vector3 _deltaPosition;

    protected override void OnCreate() => Engine.RegisterInstance(this);

    protected override void OnFirstEnable()
    {
        _player = Engine.Instance<Player>()?.Transform;
        if (_player is not null) _deltaPosition = Transform.Position - _player.Position;
    }

    protected override void OnFrame()
    {
        if (_player is not null) Transform.Position = _player.Position + _deltaPosition;
    }
}
