using System.Globalization;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The progress store: reads the level and money once, survives every scene load and picks the
/// level scene to play. It lives in the start-up scene and keeps the first registration.
/// </summary>
public sealed class GlobalGameManager : Behaviour, IConfiguredCheck
{
    public const string LevelKey = "Level";
    public const string MoneyKey = "Money";
    public const string VibrateKey = "Vibrate";
    public const string SoundKey = "Sound";

    public static GlobalGameManager? Instance;

    [Configured] private string[] _sceneNames = Array.Empty<string>();

    private int _level;

    public int Level
    {
        get => _level;
        set
        {
            _level = value;
            LevelText = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public int Money { get; set; }

    public bool Vibrate { get; set; }

    /// <summary><see cref="Level"/> as decimal text, as the reports send it; kept with the level.</summary>
    public string LevelText { get; private set; } = "0";

    protected override void OnCreate()
    {
        // A destroyed store (a finished test, a closed engine) no longer counts as registered.
        if (Instance is null || !Instance.Exists) Instance = this;
        var settings = Engine.Settings;
        if (!settings.HasKey(LevelKey))
        {
            settings.SetInt(MoneyKey, 0);
            settings.SetInt(LevelKey, 1);
            settings.SetInt(VibrateKey, 1);
            settings.SetInt(SoundKey, 1);
        }
        Level = settings.GetInt(LevelKey);
        Money = settings.GetInt(MoneyKey);
        Vibrate = true;
        GameObject.SurviveSceneLoads();
    }

    protected override void OnFirstEnable() => LoadNextScene();

    /// <summary>Every entry of the level list names a scene, so a level never fails to load in the middle of play.</summary>
    public void CheckConfigured(ConfiguredCheck check)
    {
        for (int i = 0; i < _sceneNames.Length; i++) check.SceneExists(_sceneNames[i], $"{nameof(_sceneNames)}[{i}]");
    }

    /// <summary>The scene of the current level, or null when the list gives no valid entry.</summary>
    public string? SceneForLevel()
    {
        int count = _sceneNames.Length;
        if (count == 0) return null;
        int index = (Level - 1) % count;
        return index < 0 ? null : _sceneNames[index];
    }

    /// <summary>Loads the scene of the current level as the only scene; with no valid entry the current scene stays.</summary>
    public void LoadNextScene()
    {
        var scene = SceneForLevel();
        if (scene is not null)
        {
            Engine.Scenes.Load(scene);
            return;
        }
        // Only a hand-edited store or an empty list gets here; say so rather than show nothing silently.
        Log.Write($"No level scene for level {Level} in a list of {_sceneNames.Length}; the current scene stays.");
    }
}
