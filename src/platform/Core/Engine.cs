using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// The engine: the scene objects, the frame loop and the services behaviours reach through their
/// object. One engine runs one game; tests make as many as they like. The order of one frame is
/// written on <see cref="Step"/>. The game builds its engine, with every system in its place, in one
/// factory of the game assembly; an engine made here directly has no systems until they are added.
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
        Layers = services.Layers ?? PhysicsLayers.DefaultOnly;
        Pool = new ObjectPool(this);
        Scenes = new SceneManager(this, services.SceneSource);
    }

    public GameTime Time { get; }

    /// <summary>The named physics layers and which of them touch.</summary>
    public PhysicsLayers Layers { get; }

    public InputState Input { get; }

    /// <summary>Requests to the program around the game (quit) and the host's sound switch.</summary>
    public HostRequests Host { get; } = new();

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

    internal SingleInstances Instances { get; } = new();

    /// <summary>
    /// The single instance of a manager class in this engine: the live behaviour registered with
    /// <see cref="RegisterInstance{T}"/> or <see cref="RegisterFirstInstance{T}"/>, or null when there
    /// is none (none registered yet, or its object was destroyed, as a scene unload does).
    /// </summary>
    public T? Instance<T>() where T : Behaviour => Instances.Get<T>();

    /// <summary>Makes <paramref name="behaviour"/> the single instance of <typeparamref name="T"/> in this engine; a newer one replaces an older one.</summary>
    public void RegisterInstance<T>(T behaviour) where T : Behaviour => Instances.Register(behaviour, keepFirst: false);

    /// <summary>As <see cref="RegisterInstance{T}"/>, but a live earlier instance stays registered and this one is not.</summary>
    public void RegisterFirstInstance<T>(T behaviour) where T : Behaviour => Instances.Register(behaviour, keepFirst: true);

    /// <summary>Objects at the top of the hierarchy, in every loaded scene and among the survivors.</summary>
    public IReadOnlyList<GameObject> RootObjects => Lifecycle.Roots;

    /// <summary>
    /// Registers a service that takes part in the loop (physics, navigation, camera rig...). Systems
    /// join before the first frame, one of each type, and run their phases in the order they were
    /// added; none joins on first use, so that the order of a frame is fixed when the engine is built.
    /// </summary>
    public void AddSystem(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (Time.FrameCount > 0) throw new InvalidOperationException($"The {system.GetType().Name} system joins too late: systems join an engine before its first frame.");
        foreach (var existing in _systems)
        {
            if (existing.GetType() == system.GetType()) throw new InvalidOperationException($"The engine already has a {system.GetType().Name} system.");
        }
        _systems.Add(system);
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match) return match;
        }
        return null;
    }

    /// <summary>
    /// The system that <paramref name="user"/> relies on. A component on an engine built without that
    /// system is a mistake (<see cref="MissingSystemException"/>), never a component that silently does nothing.
    /// </summary>
    public T RequireSystem<T>(Component user) where T : class, IEngineSystem =>
        GetSystem<T>() ?? throw new MissingSystemException(user, typeof(T));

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

    /// <param name="held">A live object without a parent is held outside the scene instead of joining its roots (a scene built ahead, which makes it a root once complete).</param>
    internal GameObject CreateDetached(string name, bool asTemplate, Transform? parent, bool activeSelf, bool held = false)
    {
        var gameObject = new GameObject(this, name, asTemplate);
        if (!activeSelf) gameObject.SetActive(false);
        if (parent is not null) gameObject.Transform.SetParent(parent, keepWorldPose: false);
        else if (!asTemplate && !held) Lifecycle.AddRoot(gameObject);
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
    /// to <see cref="GameTime.MaxFrameDelta"/> and scaled by the time scale. The order of a frame:
    ///  0. a scene load asked for since the last frame (its creation hooks run inside it): the frame
    ///     that asked for it was drawn with the old scene. The old scene's objects go, the pool
    ///     readies its copies, the physics step phase restarts, the random numbers are reseeded when
    ///     the load names a key, the scene is built and its bodies enter the physics world; the new
    ///     scene is first drawn after its first-enabled hooks and a whole frame of its own;
    ///  1. first-enabled hooks of behaviours that are active and enabled and have not had theirs;
    ///  2. zero or more physics steps (fixed steps of scaled time, at most
    ///     <see cref="GameTime.MaxPhysicsStepsPerFrame"/>); each runs every
    ///     <see cref="Behaviour.OnPhysicsStep"/>, then each system's physics-step work in the order
    ///     the systems were added: the physics world steps and calls the trigger and collision hooks;
    ///  3. each system's before-frame work: the keys' focus (<see cref="UIFocus"/>) moves and
    ///     presses buttons with this frame's keys and takes the presses it used;
    ///  4. <see cref="Behaviour.OnFrame"/> of every behaviour (navigation agents move here);
    ///  5. delayed calls that are due, in the order they were asked for;
    ///  6. routines that are due;
    ///  7. the pool's delayed despawns that are due;
    ///  8. <see cref="Behaviour.OnAfterFrame"/> of every behaviour;
    ///  9. each system's after-frame work in the order the systems were added: the game's engine adds
    ///     the user interface events (presses, releases and button clicks, which call their
    ///     operations) before the camera rig (which places the camera after everything that it
    ///     follows has moved); the other systems have no after-frame work;
    /// 10. the hook lists close the holes that removed behaviours left;
    /// 11. the settings store saves what changed;
    /// 12. the input's press and release of this frame are cleared; then the host draws.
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

        Scenes.RunRequestedLoad();
        Lifecycle.RunFirstEnables();
        RunPhysicsSteps(delta);
        foreach (var system in _systems) system.OnBeforeFrame();
        Lifecycle.RunFrame();
        DelayedCalls.RunDue();
        Routines.RunDue();
        Pool.RunDueDespawns();
        Lifecycle.RunAfterFrame();
        foreach (var system in _systems) system.OnAfterFrame();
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

    /// <summary>After the physics steps, before the frame hooks: a system that acts on this frame's keys goes before the behaviours.</summary>
    void OnBeforeFrame() { }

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

    /// <summary>The physics layers; without a table the engine has only "Default".</summary>
    public PhysicsLayers? Layers { get; init; }

    /// <summary>These services with <paramref name="scenes"/> and <paramref name="layers"/> in place of their own.</summary>
    public EngineServices WithContent(ISceneSource scenes, PhysicsLayers layers) => new()
    {
        Log = Log,
        Random = Random,
        Seed = Seed,
        Settings = Settings,
        Analytics = Analytics,
        Publisher = Publisher,
        SceneSource = scenes,
        Layers = layers,
    };
}

/// <summary>A component was attached to an engine that lacks the system it relies on.</summary>
public sealed class MissingSystemException : InvalidOperationException
{
    public MissingSystemException(Component user, Type system)
        : base($"'{PathOf(user.GameObject)}' has a {user.GetType().Name}, which needs the engine's {system.Name} system; this engine was built without it")
    {
        ComponentType = user.GetType();
        SystemType = system;
    }

    public Type ComponentType { get; }

    public Type SystemType { get; }

    /// <summary>What is wrong, without the object's name, for messages that give the place themselves.</summary>
    public string Problem => $"{ComponentType.Name} needs the engine's {SystemType.Name} system; this engine was built without it";

    private static string PathOf(GameObject gameObject)
    {
        var path = gameObject.Name;
        for (var parent = gameObject.Transform.Parent; parent is not null; parent = parent.Parent) path = parent.GameObject.Name + "/" + path;
        return path;
    }
}
