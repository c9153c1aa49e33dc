namespace SquadTrail.Game;

/// <summary>
/// Scenes for the levels past the progress store's list, for a player who asked for new levels
/// after the last: a level with no scene ready here plays the list's scene for that number.
/// </summary>
public interface IMadeLevels
{
    /// <summary>The scene to play for <paramref name="level"/>, ready now, or null when there is none yet.</summary>
    string? SceneFor(int level);

    /// <summary>Starts making the scene of <paramref name="level"/> (the level after the one starting), if it is not under way.</summary>
    void Prepare(int level);
}

/// <summary>One level's scene, made and checked already: what a proof's own engine plays.</summary>
public sealed class OneMadeLevel(int level, string scene) : IMadeLevels
{
    public string? SceneFor(int level1) => level1 == level ? scene : null;

    public void Prepare(int level1)
    {
    }
}
