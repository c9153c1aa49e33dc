using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>The repository's content folder and the game's engine over it, as every benchmark builds it.</summary>
internal static class BenchEngines
{
    public static string ContentFolder => Path.Combine(RepositoryRoot, "content");

    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "SquadTrail.slnx"))) return dir.FullName;
            }
            throw new InvalidOperationException("Run the benchmark from inside the repository: SquadTrail.slnx was not found above it.");
        }
    }

    /// <summary>The game's engine over the shipped content, for benchmarks that build their objects in code.</summary>
    public static Engine Create() => GameEngine.Create(GameContent.Open(ContentFolder), new EngineServices());

    /// <summary>
    /// The game's engine over a content folder (the shipped one by default), with the game's sounds, a
    /// silent log and settings in memory unless given, on a phone-sized screen.
    /// </summary>
    public static Engine WithScenes(string? content = null, ISettingsStore? settings = null)
    {
        var engine = GameEngine.Create(GameContent.Open(content ?? ContentFolder), new EngineServices
        {
            Settings = settings ?? new MemorySettingsStore(),
            Log = new Log(),
        });
        engine.Input.SetScreenSize(540, 960);
        return engine;
    }
}
