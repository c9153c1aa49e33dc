using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The pause screen of a level: Esc or P, or the window losing the focus, stops the clock (time scale 0,
/// so physics, waits, delayed calls and every timed routine hold) and shows the panel with Resume,
/// Restart, Sound, Quit and Settings; Esc or P again resumes. The keys move through the panel as
/// through any other (<see cref="UIFocus"/>): Esc presses its back button, Resume, before the frame's
/// hooks, and P does the same here, so over a screen opened from the panel either key first closes
/// that screen. Resuming gives back the time scale and physics step
/// the clock had, so a slow motion under way carries on where it stood. Once the level has ended (a
/// result panel is on its way or shown) nothing pauses: the result panel is already the screen that
/// waits for the player, and a restart from it would throw away a won reward.
/// Nothing here touches the settings store.
/// </summary>
public sealed class PauseScreen : Behaviour
{
    public const string SoundOnText = "SOUND: ON";
    public const string SoundOffText = "SOUND: OFF";

    [Configured] private GameObject? _panel;
    [Configured] private UIText? _soundLabel;

    private float _heldTimeScale = 1f;
    private float _heldPhysicsStep = 0.02f;

    public bool IsPaused { get; private set; }

    public GameObject? Panel => _panel;

    /// <summary>False once the level has ended in a win or a loss.</summary>
    public bool CanPause => Engine.Instance<GameUI>()?.LevelEndTime is null;

    protected override void OnCreate() => Engine.RegisterInstance(this);

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (IsPaused)
        {
            if (input.TakeKeyPress(Key.P)) Engine.GetSystem<UIFocus>()?.PressBack();
            if (IsPaused) ShowSound();
        }
        else if (input.TakeKeyPress(Key.Escape) | input.TakeKeyPress(Key.P) || input.FocusLost)
        {
            Pause();
        }
    }

    public void Pause()
    {
        if (IsPaused || !CanPause) return;
        IsPaused = true;
        _heldTimeScale = Time.TimeScale;
        _heldPhysicsStep = Time.FixedDeltaTime;
        Time.TimeScale = 0f;
        _panel?.SetActive(true);
        ShowSound();
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.TimeScale = _heldTimeScale;
        Time.FixedDeltaTime = _heldPhysicsStep;
        _panel?.SetActive(false);
    }

    /// <summary>The lose button's reload: the level from its start, nothing paid and nothing stored.</summary>
    public void RestartClick()
    {
        Resume();
        if (Engine.Instance<GameUI>() is { } ui) ui.LoseButtonClick();
        else Engine.Scenes.Load(Engine.Scenes.ActiveSceneName);
    }

    /// <summary>Flips the host's mute switch, the one the M key flips.</summary>
    public void SoundClick()
    {
        Engine.Host.SoundOn = !Engine.Host.SoundOn;
        ShowSound();
    }

    /// <summary>Opens the settings screen over the panel; its back button comes back here.</summary>
    public void SettingsClick() => Engine.Instance<SettingsScreen>()?.Open();

    /// <summary>Asks the host to end the run; the store is saved on the way out as at any end.</summary>
    public void QuitClick() => Engine.Host.RequestQuit();

    private void ShowSound()
    {
        if (_soundLabel is null) return;
        string text = Engine.Host.SoundOn ? SoundOnText : SoundOffText;
        if (!ReferenceEquals(_soundLabel.Text, text)) _soundLabel.Text = text;
    }
}
