using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>The marker that shows the search zone around the leader; hidden when the level ends.</summary>
public sealed class PlayerSearchZoneCircle : Behaviour
{
    public static PlayerSearchZoneCircle? Instance;

    protected override void OnCreate() => Instance = this;
}
