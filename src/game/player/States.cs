namespace SquadTrail.Game;

/// <summary>Movement state of the leader and of enemy leaders.</summary>
public enum States
{
    Walk = 0,
    Idle = 1,
    Death = 2,
    Follow = 3,
}
