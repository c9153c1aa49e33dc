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
    /// <summary>Keys left on the chest screen; written by it, read by nothing.</summary>
    public const string KeysKey = "Keys";

    [Configured] private string[] _sceneNames = Array.Empty<string>();

    /// <summary>Where the start-up scene says why no level could be played; optional.</summary>
    [Configured] private UIText? _messageText;

    private int _level;
    private int _playedLevel;
    private int _plays;
    private string? _playedScene;

    /// <summary>The level scenes in play order; the levels go round this list.</summary>
    public IReadOnlyList<string> SceneNames => _sceneNames;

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

    /// <summary>
    /// Where levels past the list come from when the host's "new levels after the last" is on; set by
    /// the host after the start-up scene is built. Null: the list goes round, as always.
    /// </summary>
    public IMadeLevels? MadeLevels { get; set; }

    /// <summary>What plays instead of the new level asked for, its proof being late ("Level1 again"), shown beside the level number; or null.</summary>
    public string? LevelNotice { get; private set; }

    /// <summary>Why the last scene load found no level scene to play (shown on the start-up scene), or null.</summary>
    public string? NoLevelReason { get; private set; }

    /// <summary>
    /// The first-run defaults, written when no level is stored. Only missing keys are written, so a
    /// stored value (money kept while the level was lost) is never replaced.
    /// </summary>
    public static void WriteFirstRunDefaults(ISettingsStore settings)
    {
        if (settings.HasKey(LevelKey)) return;
        WriteIfMissing(settings, MoneyKey, 0);
        WriteIfMissing(settings, LevelKey, 1);
        WriteIfMissing(settings, VibrateKey, 1);
        WriteIfMissing(settings, SoundKey, 1);
    }

    private static void WriteIfMissing(ISettingsStore settings, string key, int value)
    {
        if (!settings.HasKey(key)) settings.SetInt(key, value);
    }

    protected override void OnCreate()
    {
        // The first store of this engine stays the registered one while it lives.
        Engine.RegisterFirstInstance(this);
        var settings = Engine.Settings;
        WriteFirstRunDefaults(settings);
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

    /// <summary>
    /// The scene of the current level: the one it is playing (a retry plays the same one again), else
    /// the list's entry for it; null when the list gives no valid entry.
    /// </summary>
    public string? SceneForLevel() => Level == _playedLevel && _playedScene is not null ? _playedScene : DesignedScene();

    /// <summary>The list's scene for the current level, going round the list.</summary>
    private string? DesignedScene()
    {
        int count = _sceneNames.Length;
        if (count == 0) return null;
        int index = (Level - 1) % count;
        return index < 0 ? null : _sceneNames[index];
    }

    /// <summary>
    /// A level past the list plays a made scene when new levels are asked for and one is ready, and
    /// the list's scene otherwise (saying why); either way the next level's scene is started, so it
    /// is ready when this one is won.
    /// </summary>
    private string? ChooseScene()
    {
        LevelNotice = null;
        var designed = DesignedScene();
        if (designed is null || MadeLevels is not { } made) return designed;
        if (!Engine.Host.NewLevelsAfterLast)
        {
            // The offer of new levels comes after the last hand-made level: its proofs start then, so a yes finds the next level ready.
            if (Level >= _sceneNames.Length && NewLevelsOffer.IsPending(Engine)) made.Prepare(Level + 1);
            return designed;
        }
        // The last hand-made level starts the first proofs, so level 13 is ready when it is won.
        var scene = Level > _sceneNames.Length ? made.SceneFor(Level) : null;
        made.Prepare(Level + 1);
        if (scene is not null || Level <= _sceneNames.Length) return scene ?? designed;
        LevelNotice = designed + " again";
        Log.Write($"Level {Level}: its new layout is not proven yet, so {designed} plays instead.");
        return designed;
    }

    /// <summary>
    /// New levels were switched on at this level's start: a made scene ready for it now replaces the
    /// list's one, loaded as the same play; without one the list's scene stays and the next levels are prepared.
    /// </summary>
    public void PlayMadeSceneIfReady()
    {
        if (MadeLevels is not { } made || Level <= _sceneNames.Length || Level != _playedLevel) return;
        var scene = made.SceneFor(Level);
        made.Prepare(Level + 1);
        if (scene is null) return;
        LevelNotice = null;
        _playedScene = scene;
        Engine.Scenes.Load(scene, RandomSource.Mix(Level, _plays));
    }

    /// <summary>
    /// Loads the scene of the current level as the only scene (again, for a retry); with no valid
    /// entry the current scene stays. Each play draws its own random numbers, from the run's seed,
    /// the level and how often this run has played it, so a level plays as it does from a fresh
    /// start whatever levels came before it.
    /// </summary>
    public void LoadNextScene()
    {
        var scene = Level == _playedLevel ? SceneForLevel() : ChooseScene();
        if (scene is not null)
        {
            NoLevelReason = null;
            _plays = Level == _playedLevel ? _plays + 1 : 1;
            _playedLevel = Level;
            _playedScene = scene;
            Engine.Scenes.Load(scene, RandomSource.Mix(Level, _plays));
            return;
        }
        // Only a hand-edited store or an empty list gets here; say so rather than show nothing silently.
        Log.Write($"No level scene for level {Level} in a list of {_sceneNames.Length}; the current scene stays.");
        NoLevelReason = Level < 1 && _sceneNames.Length > 0
            ? $"The stored level {Level} is not valid:\nlevels count from 1.\nStart with --level 1\nto play from the first level again\n(the money is kept)."
            : $"There is no level scene\nto play for level {Level}.";
        Log.Write(NoLevelReason.Replace('\n', ' '));
        // The text lives in the start-up scene; a win from a level scene that finds no next one has no text to show it on.
        if (Component.Exists(_messageText)) _messageText!.Text = NoLevelReason;
    }
}
