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
}
