using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// The engine: the scene objects, the frame loop and the services behaviours reach through their
/// object. One engine runs one game; tests make as many as they like. The order of one frame is
/// written on <see cref="Behaviour"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<IEngineSystem> _systems = new();

    public Engine(EngineServices? services = null)
    {
        services ??= new EngineServices();
        Time = new GameTime();
        Lifecycle = new Lifecycle(this);
        DelayedCalls = new DelayedCalls(Time);
        Routines = new RoutineRunner(Time);
        Input = new InputState();
        Log = services.Log ?? new Log();
        Random = services.Random ?? new RandomSource(services.Seed);
        Settings = services.Settings ?? new MemorySettingsStore();
        Analytics = services.Analytics ?? new AnalyticsRecorder();
        Publisher = services.Publisher ?? new PublisherRecorder();
        Pool = new ObjectPool(this);
        Scenes = new SceneManager(this, services.SceneSource);
    }

    public GameTime Time { get; }

    public InputState Input { get; }

    public Log Log { get; }

    public RandomSource Random { get; }

    public ISettingsStore Settings { get; }

    public IAnalyticsService Analytics { get; }

    public IPublisherService Publisher { get; }

    public ObjectPool Pool { get; }

    public SceneManager Scenes { get; }

    public DelayedCalls DelayedCalls { get; }

    public RoutineRunner Routines { get; }

    internal Lifecycle Lifecycle { get; }

    internal RenderList Renders { get; } = new();

    /// <summary>Objects at the top of the hierarchy, in every loaded scene and among the survivors.</summary>
    public IReadOnlyList<GameObject> RootObjects => Lifecycle.Roots;

    /// <summary>Registers a service that takes part in the loop (physics, navigation, animation).</summary>
    public void AddSystem(IEngineSystem system) => _systems.Add(system);

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match) return match;
        }
        return null;
    }

    /// <summary>Frees what the systems hold outside the managed heap (the physics world).</summary>
    public void Dispose()
    {
        foreach (var system in _systems)
        {
            if (system is IDisposable disposable) disposable.Dispose();
        }
    }

    public GameObject CreateObject(string name, Transform? parent = null) => CreateDetached(name, false, parent, true);

    /// <summary>A template: an object outside every scene that only serves to be copied.</summary>
    public GameObject CreateTemplate(string name, Transform? parent = null) => CreateDetached(name, true, parent, true);

    internal GameObject CreateDetached(string name, bool asTemplate, Transform? parent, bool activeSelf)
    {
        var gameObject = new GameObject(this, name, asTemplate);
        if (!activeSelf) gameObject.SetActive(false);
        if (parent is not null) gameObject.Transform.SetParent(parent, keepWorldPose: false);
        else if (!asTemplate) Lifecycle.AddRoot(gameObject);
        return gameObject;
    }

    /// <summary>
    /// Holds back creation hooks until the returned scope ends, so objects built together (a scene,
    /// a copied template) see each other's configured fields when their hooks run.
    /// </summary>
    public CreationBatch BeginCreation()
    {
        Lifecycle.BeginBatch();
        return new CreationBatch(Lifecycle);
    }

    /// <summary>A live copy of an object or template with all its children and components.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        using (BeginCreation())
        {
            var copy = ObjectCloner.Clone(this, original, asTemplate: false);
            if (parent is not null) copy.Transform.SetParent(parent, keepWorldPose: false);
            return copy;
        }
    }

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation)
    {
        using (BeginCreation())
        {
            var copy = ObjectCloner.Clone(this, original, asTemplate: false);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            return copy;
        }
    }

    /// <summary>A template copy of an object (used by scene files for templates with overrides).</summary>
    public GameObject CloneAsTemplate(GameObject original) => ObjectCloner.Clone(this, original, asTemplate: true);

    /// <summary>Destroys an object and its children at once: its existence test turns false and no hook of it runs again.</summary>
    public void Destroy(GameObject gameObject)
    {
        if (gameObject.IsDestroyed) return;
        gameObject.MarkDestroyed();
    }

    /// <summary>
    /// Runs one frame. <paramref name="realDelta"/> is the real time since the last frame; it is cut
    /// to <see cref="GameTime.MaxFrameDelta"/> and scaled by the time scale.
    /// </summary>
    public void Step(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) throw new ArgumentOutOfRangeException(nameof(realDelta), realDelta, "A frame cannot last a negative time.");
        var time = Time;
        time.FrameCount++;
        time.RealDeltaTime = realDelta;
        time.RealTime += realDelta;
        float delta = MathF.Min(realDelta, time.MaxFrameDelta) * time.TimeScale;
        time.FrameDeltaTime = delta;
        time.TimeExact += delta;

        Lifecycle.RunFirstEnables();
        RunPhysicsSteps(delta);
        Lifecycle.RunFrame();
        DelayedCalls.RunDue();
        Routines.RunDue();
        Lifecycle.RunAfterFrame();
        foreach (var system in _systems) system.OnAfterFrame();
        Scenes.RunRequestedLoad();
        Lifecycle.Compact();
        Settings.SaveIfChanged();
        Input.EndFrame();
    }

    private void RunPhysicsSteps(float delta)
    {
        var time = Time;
        time.PhysicsAccumulator += delta;
        int steps = 0;
        while (time.PhysicsAccumulator >= time.FixedDeltaTime)
        {
            if (steps == time.MaxPhysicsStepsPerFrame)
            {
                time.PhysicsAccumulator = 0;
                break;
            }
            time.PhysicsAccumulator -= time.FixedDeltaTime;
            steps++;
            time.InPhysicsStep = true;
            Lifecycle.RunPhysicsStep();
            foreach (var system in _systems) system.OnPhysicsStep(time.FixedDeltaTime);
            time.InPhysicsStep = false;
        }
    }

    /// <summary>Tears down the loaded scene objects (not the survivors) before another scene is built.</summary>
    internal void UnloadSceneObjects()
    {
        var roots = Lifecycle.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            var root = roots[i];
            if (!root.SurvivesSceneLoads) Destroy(root);
        }
        Pool.Clear();
        foreach (var system in _systems) system.OnSceneUnloaded();
    }

    /// <summary>The first live root object with that name, for tests and tools.</summary>
    public GameObject? FindRoot(string name)
    {
        foreach (var root in Lifecycle.Roots)
        {
            if (root.Name == name) return root;
        }
        return null;
    }

    /// <summary>Every live component of type T in the hierarchy, in hierarchy order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var root in Lifecycle.Roots) root.GetComponentsInChildren(results);
    }
}

/// <summary>Ends a creation batch: the creation hooks of everything built inside it run now.</summary>
public readonly struct CreationBatch : IDisposable
{
    private readonly Lifecycle _lifecycle;

    internal CreationBatch(Lifecycle lifecycle) => _lifecycle = lifecycle;

    public void Dispose() => _lifecycle.EndBatch();
}

/// <summary>A service that takes part in the frame loop.</summary>
public interface IEngineSystem
{
    /// <summary>After the physics-step hooks of one fixed step; step in scaled seconds.</summary>
    void OnPhysicsStep(float step);

    /// <summary>After the after-frame hooks, before a requested scene load.</summary>
    void OnAfterFrame();

    /// <summary>After the objects of a scene were destroyed, before the next scene is built.</summary>
    void OnSceneUnloaded();
}

/// <summary>What an engine is built with; anything left out gets a headless default.</summary>
public sealed class EngineServices
{
    public Log? Log { get; init; }

    public RandomSource? Random { get; init; }

    public int Seed { get; init; } = 1;

    public ISettingsStore? Settings { get; init; }

    public IAnalyticsService? Analytics { get; init; }

    public IPublisherService? Publisher { get; init; }

    public ISceneSource? SceneSource { get; init; }
}
