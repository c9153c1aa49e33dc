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

    public static PhysicsLayers Layers => PhysicsLayersFile.Read(new Platform.ContentFolder(ContentFolder));

    /// <summary>The game's engine with the shipped layers and no scenes, for benchmarks that build their objects in code.</summary>
    public static Engine Create() => GameEngine.Create(new EngineServices { Layers = Layers });

    /// <summary>
    /// The game's engine over a content folder (the shipped one by default), with the game's sounds, a
    /// silent log and settings in memory unless given, on a phone-sized screen.
    /// </summary>
    public static Engine WithScenes(string? content = null, ISettingsStore? settings = null)
    {
        var scenes = new SceneLibrary(content ?? ContentFolder, GameAssembly.Assembly);
        SoundBank.Default.RegisterWith(scenes.Clips);
        var engine = GameEngine.Create(new EngineServices
        {
            Settings = settings ?? new MemorySettingsStore(),
            Log = new Log(),
            SceneSource = scenes,
            Layers = PhysicsLayersFile.Read(scenes.Content),
        });
        engine.Input.SetScreenSize(540, 960);
        return engine;
    }
}
