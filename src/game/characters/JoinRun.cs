using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>A freed follower's run to the column: onto its target, following it if it moves, facing it all the way.</summary>
public static class JoinRun
{
    public static void Begin(Behaviour follower, Transform target, float seconds)
    {
        var runner = follower.Transform;
        follower.StartRoutine(ZelvoLibrary.LinearMovementUpdated(runner, target, seconds));
        follower.StartRoutine(ZelvoLibrary.LookAtObjectForAWhile(runner, target, seconds));
    }
}
