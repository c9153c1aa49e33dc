using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// Builds the game's engine over its content with every system in its place. The desktop program,
/// the balance report, the tests and the benchmarks all build their engines here, so no system or
/// part of the content is missing from one of them and none joins on first use. The systems are
/// added in this order, which is the order their phases run in each frame (<see cref="Engine.Step"/>):
///  1. <see cref="PhysicsWorld"/>: each physics step, the simulation and the contact hooks;
///  2. <see cref="NavigationWorld"/>: the mesh and the agents (agents move in their own frame hooks);
///  3. <see cref="UIEventSystem"/>: after the frame's hooks, presses, releases and button clicks;
///  4. <see cref="CameraRig"/>: then the live virtual camera places the camera, so a click that
///     switches cameras shows in the same frame;
///  5. <see cref="DebugDraw"/>: then debug lines whose time is over are dropped;
///  6. <see cref="AudioSystem"/>: sound, with the host's output or none.
/// </summary>
public static class GameEngine
{
    /// <summary>The game's engine over <paramref name="content"/>: its scenes, templates and physics layers.</summary>
    /// <param name="services">
    /// The engine's services but its content: <see cref="EngineServices.SceneSource"/> and
    /// <see cref="EngineServices.Layers"/> come from <paramref name="content"/> and must be left unset.
    /// </param>
    /// <param name="audio">Where sounds go; null for a silent run.</param>
    public static Engine Create(GameContent content, EngineServices services, IAudioOutput? audio = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(services);
        if (services.SceneSource is not null || services.Layers is not null)
        {
            throw new ArgumentException($"The game's engine takes its scenes and physics layers from its content ({content.Folder}); leave {nameof(EngineServices.SceneSource)} and {nameof(EngineServices.Layers)} unset.", nameof(services));
        }
        var engine = new Engine(services.WithContent(content.Scenes, content.Layers));
        engine.AddSystem(new PhysicsWorld(engine));
        engine.AddSystem(new NavigationWorld(engine));
        engine.AddSystem(new UIEventSystem(engine));
        engine.AddSystem(new UIFocus(engine));
        engine.AddSystem(new CameraRig(engine));
        engine.AddSystem(new DebugDraw(engine));
        engine.AddSystem(new AudioSystem(audio));
        return engine;
    }
}
