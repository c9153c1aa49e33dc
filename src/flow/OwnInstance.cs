using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The game's single instances are process-wide statics, while a process may run engines one after
/// another (a balance report, a test run); an instance left by an earlier engine is not this one's.
/// </summary>
internal static class OwnInstance
{
    /// <summary>The instance when it lives, undestroyed, in <paramref name="engine"/>; otherwise null.</summary>
    public static T? In<T>(T? instance, Engine engine) where T : Component =>
        instance is not null && !instance.IsDestroyed && instance.Engine == engine ? instance : null;
}
