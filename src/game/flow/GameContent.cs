using System.Reflection;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// A content folder opened for the game: the scene library, which places the game's component
/// classes and the host's, with the game's sounds registered, and the physics layers of the folder.
/// Opened once, it serves every engine built over it (<see cref="GameEngine.Create"/>), on any
/// thread: after opening nothing in it changes but caches that lock (data assets) or are kept per
/// engine (templates). Register nothing more in its library once engines run on other threads, but
/// made scene texts (<see cref="SceneLibrary.AddSceneText"/>), which are kept in a concurrent map.
/// </summary>
public sealed class GameContent
{
    private GameContent(SceneLibrary scenes, PhysicsLayers layers)
    {
        Scenes = scenes;
        Layers = layers;
    }

    public SceneLibrary Scenes { get; }

    /// <summary>The folder's physics layers (<see cref="PhysicsLayersFile.FileName"/>).</summary>
    public PhysicsLayers Layers { get; }

    public string Folder => Scenes.Content.Root;

    /// <summary>Reads the folder's physics layers (a broken file throws, naming it) and prepares its scenes.</summary>
    /// <param name="hostAssemblies">Assemblies besides the game's whose component classes scene files may name.</param>
    public static GameContent Open(string folder, params Assembly[] hostAssemblies)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(hostAssemblies);
        var scenes = new SceneLibrary(folder, [GameAssembly.Assembly, .. hostAssemblies]);
        SoundBank.Default.RegisterWith(scenes.Clips);
        return new GameContent(scenes, PhysicsLayersFile.Read(scenes.Content));
    }
}
