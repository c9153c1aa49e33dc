using System.Diagnostics;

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

    /// <summary>The scene NAME to be built in steps ahead of its load, or null when this source builds only in one go.</summary>
    IStagedScene? StageScene(Engine engine, string name) => null;
}

/// <summary>
/// A scene built in steps: its objects are placed, held outside every scene, before the frame that
/// loads it; that frame completes it. A mistake found in a step destroys what was built and is thrown.
/// </summary>
public interface IStagedScene : IDisposable
{
    string Name { get; }

    /// <summary>Places the next part; false once nothing is left to do ahead of the load.</summary>
    bool PlaceNext();

    /// <summary>Does what is left, then makes the held objects the scene (the engine has opened a creation batch).</summary>
    void Complete();

    /// <summary>Destroys what was built; the load then builds the scene in one go.</summary>
    void Abandon();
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
    private IStagedScene? _staged;
    private bool _unloadedAhead;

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

    /// <summary>
    /// Does ahead what the requested load will need, until <paramref name="budget"/> has passed:
    /// builds the coming scene, held outside the scene, then takes down the scene before (its
    /// objects destroyed, as the load would first). False while a call did something, so the frame
    /// that did it has had its share; true once nothing is left to do ahead (or there is no load,
    /// or the source cannot build ahead). A window calls it between the frame that asked for a
    /// load and the frame that runs it, showing a still of the last frame meanwhile, so that no
    /// single frame carries the whole load. No frame runs until the load does, and nothing done
    /// ahead depends on the frame's time: the game plays exactly as with a load in its own frame.
    /// </summary>
    public bool StageRequestedLoad(TimeSpan budget)
    {
        if (_requested is null || _source is null || _unloadedAhead) return true;
        if (_staged is not null && _staged.Name != _requested) DropStaged();
        _staged ??= _source.StageScene(_engine, _requested);
        if (_staged is null) return true;
        long end = Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * Stopwatch.Frequency);
        bool built = false;
        try
        {
            while (_staged.PlaceNext())
            {
                built = true;
                if (Stopwatch.GetTimestamp() >= end) return false;
            }
        }
        catch
        {
            // Nothing built ahead may stay behind a mistake; it is the caller's, as in a load's own frame.
            DropStaged();
            throw;
        }
        if (built) return false;
        _engine.UnloadSceneObjects();
        _unloadedAhead = true;
        return false;
    }

    private void DropStaged()
    {
        _staged!.Abandon();
        _staged.Dispose();
        _staged = null;
    }

    internal void RunRequestedLoad()
    {
        if (_requested is null) return;
        var name = _requested;
        var randomKey = _requestedRandomKey;
        _requested = null;
        _requestedRandomKey = null;
        if (_staged is not null && _staged.Name != name) DropStaged();
        var staged = _staged;
        _staged = null;
        if (!_unloadedAhead) _engine.UnloadSceneObjects();
        _unloadedAhead = false;
        _engine.Pool.WarmUp();
        // A new scene's physics steps fall on the same frames of it as from a fresh start, whatever
        // remainder the frames of the scene before left.
        _engine.Time.PhysicsAccumulator = 0;
        if (randomKey is { } key) _engine.Random.ReseedFor(key);
        ActiveSceneName = name;
        LoadCount++;
        using (_engine.BeginCreation())
        {
            if (staged is null) _source!.BuildScene(_engine, name);
            else
            {
                using (staged) staged.Complete();
            }
        }
        // The scene's bodies enter the physics in the frame that loads it, not in its first step, a
        // steady frame of play that then made hundreds of them at once.
        _engine.GetSystem<PhysicsWorld>()?.AddQueued();
    }
}
