using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Harness;

/// <summary>
/// A headless game for tests: the game's engine over its content (<see cref="GameEngine.Create"/>, every system) with
/// in-memory settings, recorded analytics, a log kept in memory and a scene library. Scenes come from JSON written into a private content folder
/// (<see cref="LoadSceneJson"/>), from the repository's content folder (<see cref="WithRepositoryContent"/>),
/// or from code (<see cref="Create"/>, <see cref="Add{T}"/>). Frames are stepped with a fixed delta;
/// the pointer is driven in screen pixels with the origin at the bottom left.
///
/// <code>
/// using var game = new TestGame();
/// game.LoadSceneJson("""{ "objects": [ { "name": "Leader", "components": [ { "type": "Player" } ] } ] }""");
/// game.Step(10);
/// game.Press(540, 300); game.DragTo(700, 300, frames: 5); game.Release();
/// Assert.Contains("BOX", game.LogLines);
/// </code>
/// Component classes are found in the platform, the game and this test assembly.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly string? _ownContent;

    /// <param name="contentFolder">A content folder to read; by default a new empty one that the test writes into.</param>
    /// <param name="layersJson">The physics layers file of a new content folder; by default the shipped one.</param>
    /// <param name="audio">Where sounds go; by default nowhere, as on a machine without a device.</param>
    public TestGame(int seed = 1, string? contentFolder = null, string? layersJson = null, IAudioOutput? audio = null)
    {
        if (contentFolder is null)
        {
            _ownContent = Directory.CreateTempSubdirectory("squadtrail-content-").FullName;
            contentFolder = _ownContent;
            File.WriteAllText(System.IO.Path.Combine(contentFolder, PhysicsLayersFile.FileName), layersJson ?? ShippedLayersJson.Value);
        }
        var content = GameContent.Open(contentFolder, typeof(TestGame).Assembly);
        Library = content.Scenes;
        Engine = GameEngine.Create(content, new EngineServices
        {
            Seed = seed,
            Settings = Settings,
            Analytics = Analytics,
            Publisher = Publisher,
        }, audio);
    }

    private static readonly Lazy<string> ShippedLayersJson = new(() => File.ReadAllText(System.IO.Path.Combine(RepositoryContentFolder, PhysicsLayersFile.FileName)));

    /// <summary>The repository's content, opened once and shared by the tests that only need its layers, on any thread.</summary>
    private static readonly Lazy<GameContent> Shipped = new(() => GameContent.Open(RepositoryContentFolder, typeof(TestGame).Assembly));

    /// <summary>The repository's content folder opened for the game, shared by every test that asks.</summary>
    public static GameContent ShippedContent => Shipped.Value;

    /// <summary>The repository's physics layers (content/layers.json).</summary>
    public static PhysicsLayers ShippedLayers => Shipped.Value.Layers;

    /// <summary>
    /// The game's engine over the shipped content, for tests that build their objects in code.
    /// Dispose it (<c>using var</c>).
    /// </summary>
    public static Engine CreateEngine(IAudioOutput? audio = null) => GameEngine.Create(ShippedContent, new EngineServices(), audio);

    /// <summary>A game over the repository's own content/ folder, to test the shipped scenes and templates.</summary>
    public static TestGame WithRepositoryContent(int seed = 1) => new(seed, RepositoryContentFolder);

    /// <summary>
    /// A game over its own copy of the shipped scenes, templates and weapons, for tests that write
    /// scenes of their own beside them (writing into the repository's folder would race other tests).
    /// </summary>
    public static TestGame WithCopyOfRepositoryContent(int seed = 1, IAudioOutput? audio = null)
    {
        var game = new TestGame(seed, audio: audio);
        foreach (var folder in new[] { SquadTrail.Platform.ContentFolder.ScenesFolder, SquadTrail.Platform.ContentFolder.TemplatesFolder, "weapons" })
        {
            var from = System.IO.Path.Combine(RepositoryContentFolder, folder);
            var to = Directory.CreateDirectory(System.IO.Path.Combine(game.ContentFolder, folder)).FullName;
            foreach (var file in Directory.GetFiles(from, "*.json")) File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetFileName(file)));
        }
        return game;
    }

    public static string RepositoryContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "SquadTrail.slnx"))) return System.IO.Path.Combine(dir.FullName, "content");
            }
            throw new InvalidOperationException("The repository root (SquadTrail.slnx) is not above the test binaries.");
        }
    }

    public Engine Engine { get; }

    public SceneLibrary Library { get; }

    public MemorySettingsStore Settings { get; } = new();

    public AnalyticsRecorder Analytics { get; } = new();

    public PublisherRecorder Publisher { get; } = new();

    /// <summary>The engine's single instance of a manager class, or null.</summary>
    public T? Instance<T>() where T : Behaviour => Engine.Instance<T>();

    public IReadOnlyCollection<string> LogLines => Engine.Log.Lines;

    /// <summary>The length of one stepped frame in seconds (real time; scaled by the time scale).</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    public string ContentFolder => Library.Content.Root;

    public void WriteScene(string name, string json) => Write(SquadTrail.Platform.ContentFolder.ScenesFolder, name, json);

    public void WriteTemplate(string name, string json) => Write(SquadTrail.Platform.ContentFolder.TemplatesFolder, name, json);

    /// <summary>Loads a scene now, as the only scene.</summary>
    public void LoadScene(string name) => Engine.Scenes.LoadImmediately(name);

    /// <summary>Writes the JSON as a scene file and loads it.</summary>
    public void LoadSceneJson(string json, string name = "Test")
    {
        WriteScene(name, json);
        LoadScene(name);
    }

    /// <summary>Builds objects in code; creation hooks run once <paramref name="build"/> returns.</summary>
    public void Build(Action<Engine> build)
    {
        using (Engine.BeginCreation()) build(Engine);
    }

    public GameObject Create(string name) => Engine.CreateObject(name);

    /// <summary>A new top-level object carrying one component.</summary>
    public T Add<T>(string name) where T : Component, new() => Engine.CreateObject(name).AddComponent<T>();

    /// <summary>The object at a path from a top-level object, "Player/Model/Hips"; throws when missing.</summary>
    public GameObject Find(string path)
    {
        int slash = path.IndexOf('/');
        var root = Engine.FindRoot(slash < 0 ? path : path[..slash]) ?? throw new InvalidOperationException($"No top-level object '{path}'.");
        if (slash < 0) return root;
        return root.Transform.Find(path[(slash + 1)..])?.GameObject ?? throw new InvalidOperationException($"No object at '{path}'.");
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameDelta);
    }

    /// <summary>Steps whole frames until at least this many real seconds have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>Presses the primary pointer at a screen point and steps one frame.</summary>
    public void Press(float x, float y)
    {
        Engine.Input.FeedPointer(new Vector2(x, y), held: true);
        Step();
    }

    /// <summary>Moves the held pointer to a screen point in equal steps over <paramref name="frames"/> frames.</summary>
    public void DragTo(float x, float y, int frames = 1)
    {
        var from = Engine.Input.PointerPosition;
        var to = new Vector2(x, y);
        for (int i = 1; i <= frames; i++)
        {
            Engine.Input.FeedPointer(Vector2.Lerp(from, to, i / (float)frames), held: true);
            Step();
        }
    }

    /// <summary>Lets go of the pointer where it is and steps one frame.</summary>
    public void Release()
    {
        Engine.Input.FeedPointer(Engine.Input.PointerPosition, held: false);
        Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Engine.Log.Dispose();
        if (_ownContent is not null) Directory.Delete(_ownContent, recursive: true);
    }

    private void Write(string folder, string name, string json)
    {
        var directory = System.IO.Path.Combine(ContentFolder, folder);
        Directory.CreateDirectory(directory);
        File.WriteAllText(System.IO.Path.Combine(directory, name + ".json"), json);
    }
}
