using SquadTrail.Platform;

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

/// <summary>
/// The levels a player with new levels on is served, waited for: each the variant its proof wins.
/// For reports and exports, which have no player to keep from waiting; safe from any thread.
/// </summary>
public sealed class WaitedProvenLevels(GameContent content, ProvenLevels proofs) : IMadeLevels
{
    public string? SceneFor(int level) =>
        level > LevelGenerator.LastDesigned && proofs.WaitFor(level) is { } made ? ProvenLevels.Register(content, level, made.Variant).Name : null;

    public void Prepare(int level) => proofs.Prepare(level);
}

/// <summary>One level's scene, made and checked already: what a proof's own engine plays.</summary>
public sealed class OneMadeLevel(int madeLevel, string scene) : IMadeLevels
{
    public string? SceneFor(int level) => level == madeLevel ? scene : null;

    public void Prepare(int level)
    {
    }
}

/// <summary>
/// The generated levels of a recorded run, each the variant it played then (its reader has checked that
/// this build makes the same text), stored as the run stored it; the others play the list's scene, as they did.
/// </summary>
public sealed class RecordedMadeLevels(GameContent content, ISettingsStore settings, IReadOnlyDictionary<int, int> variants) : IMadeLevels
{
    public string? SceneFor(int level)
    {
        if (!variants.TryGetValue(level, out int variant)) return null;
        var made = ProvenLevels.Register(content, level, variant);
        ProvenLevels.Store(settings, level, made);
        return made.Name;
    }

    public void Prepare(int level)
    {
    }
}
