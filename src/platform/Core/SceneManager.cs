namespace SquadTrail.Platform;

/// <summary>Builds the objects of a named scene into an engine.</summary>
public interface ISceneSource
{
    bool HasScene(string name);

    /// <summary>Creates the scene's objects; the engine has already opened a creation batch.</summary>
    void BuildScene(Engine engine, string name);

    /// <summary>Whether the source holds the template NAME; a source of scenes only holds none.</summary>
    bool HasTemplate(string name) => false;

    /// <summary>The engine template NAME, built on first use; asked only for a name <see cref="HasTemplate"/> knows.</summary>
    GameObject GetTemplate(Engine engine, string name) => throw new InvalidOperationException($"This scene source holds no templates, so '{name}' cannot be built.");
}

/// <summary>
/// Loads scenes by name as the only scene. A load asked for during a frame happens at the end of
/// that frame, after the after-frame hooks: every object that does not survive scene loads is
/// destroyed, then the new scene is built and its creation hooks run; first-enabled hooks follow at
/// the start of the next frame. The name is checked when the load is asked for.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private ISceneSource? _source;
    private string? _requested;
    private int? _requestedRandomKey;

    internal SceneManager(Engine engine, ISceneSource? source)
    {
        _engine = engine;
        _source = source;
    }

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>How many scenes have been loaded so far (a reload counts).</summary>
    public int LoadCount { get; private set; }

    public ISceneSource? Source
    {
        get => _source;
        set => _source = value;
    }

    public bool HasScene(string name) => _source?.HasScene(name) ?? false;

    public bool HasTemplate(string name) => _source?.HasTemplate(name) ?? false;

    /// <summary>The template NAME of the scene source, for objects built from a name a data asset holds.</summary>
    public GameObject Template(string name)
    {
        if (_source is null || !_source.HasTemplate(name)) throw new ArgumentException($"There is no template named '{name}'.", nameof(name));
        return _source.GetTemplate(_engine, name);
    }

    /// <summary>
    /// Asks for the scene to replace the current one at the start of the next frame. With a
    /// <paramref name="randomKey"/> the random numbers start the key's own sequence as the scene is
    /// built (<see cref="RandomSource.ReseedFor"/>), so what it draws does not depend on what
    /// earlier scenes drew.
    /// </summary>
    public void Load(string name, int? randomKey = null)
    {
        if (_source is null) throw new InvalidOperationException($"No scene source is set, so scene '{name}' cannot be loaded.");
        if (!_source.HasScene(name)) throw new ArgumentException($"There is no scene named '{name}'.", nameof(name));
        _requested = name;
        _requestedRandomKey = randomKey;
    }

    /// <summary>Loads a scene now, outside the frame loop (start-up and tests).</summary>
    public void LoadImmediately(string name)
    {
        Load(name);
        RunRequestedLoad();
    }

    public bool LoadPending => _requested is not null;

    internal void RunRequestedLoad()
    {
        if (_requested is null) return;
        var name = _requested;
        var randomKey = _requestedRandomKey;
        _requested = null;
        _requestedRandomKey = null;
        _engine.UnloadSceneObjects();
        _engine.Pool.WarmUp();
        // A new scene's physics steps fall on the same frames of it as from a fresh start, whatever
        // remainder the frames of the scene before left.
        _engine.Time.PhysicsAccumulator = 0;
        if (randomKey is { } key) _engine.Random.ReseedFor(key);
        ActiveSceneName = name;
        LoadCount++;
        using (_engine.BeginCreation())
        {
            _source!.BuildScene(_engine, name);
        }
        // The scene's bodies enter the physics in the frame that loads it, not in its first step, a
        // steady frame of play that then made hundreds of them at once.
        _engine.GetSystem<PhysicsWorld>()?.AddQueued();
    }
}
