using System.Globalization;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The settings screen, opened from the start screen and the pause panel: the master volume (a
/// slider), sound on or off, full screen or a window, new levels after the last hand-made one, and the keys of the actions the host lets the
/// player move. Every value is the host's (<see cref="HostRequests"/>), which keeps it for the next
/// run; the screen only shows and changes it. A binding row asks the host for the next key pressed
/// and shows "press a key" until the host has it. Back (Esc) closes the screen, and a wait for a key
/// with it. Nothing here touches the settings store.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public const string FullScreenText = "FULL SCREEN";
    public const string WindowText = "WINDOW";
    public const string NewLevelsOnText = "NEW LEVELS AFTER THE LAST: ON";
    public const string NewLevelsOffText = "NEW LEVELS AFTER THE LAST: OFF";
    public const string WaitingText = "press a key (Esc: keep)";

    [Configured] private GameObject? _panel;
    [Configured] private UISlider? _volume;
    [Configured] private UIText? _volumeText;
    [Configured] private UIText? _soundLabel;
    [Configured] private UIText? _fullScreenLabel;
    [Configured] private UIText? _newLevelsLabel;
    [Configured] private UIButton[] _bindingButtons = [];
    [Configured] private UIText[] _bindingLabels = [];

    private float _shownVolume = -1f;
    private string?[] _shownKeys = [];

    public bool IsOpen => _panel is { ActiveSelf: true };

    public GameObject? Panel => _panel;

    protected override void OnCreate()
    {
        Engine.RegisterInstance(this);
        _shownKeys = new string?[_bindingLabels.Length];
    }

    public void Open()
    {
        if (_panel is null || IsOpen) return;
        _panel.SetActive(true);
        ShowHost();
    }

    /// <summary>The screen's back button: closes it, and gives up a wait for a key.</summary>
    public void Close()
    {
        Engine.Host.RebindAction = null;
        _panel?.SetActive(false);
    }

    /// <summary>The slider moved: the host plays at that volume, and a change of volume is heard, so it unmutes.</summary>
    public void VolumeChanged()
    {
        if (_volume is null) return;
        Engine.Host.Volume = _volume.Value;
        Engine.Host.SoundOn = true;
        ShowHost();
    }

    public void SoundClick()
    {
        Engine.Host.SoundOn = !Engine.Host.SoundOn;
        ShowHost();
    }

    public void FullScreenClick()
    {
        Engine.Host.FullScreen = !Engine.Host.FullScreen;
        ShowHost();
    }

    /// <summary>New levels after the last: the host keeps the switch for the next run; it counts from the next level started.</summary>
    public void NewLevelsClick()
    {
        Engine.Host.NewLevelsAfterLast = !Engine.Host.NewLevelsAfterLast;
        Engine.Host.NewLevelsChanged = true;
        ShowHost();
    }

    /// <summary>A binding row: the host takes the next key pressed for the action of that row.</summary>
    public void RebindClick(int row)
    {
        if (row >= 0 && row < Engine.Host.KeyBindings.Count) Engine.Host.RebindAction = row;
        ShowHost();
    }

    protected override void OnFrame()
    {
        if (IsOpen) ShowHost();
    }

    /// <summary>Shows the host's values as they stand; a text is written only when it changes, so an open screen allocates nothing per frame.</summary>
    private void ShowHost()
    {
        var host = Engine.Host;
        if (_volume is not null && host.Volume != _shownVolume)
        {
            _shownVolume = host.Volume;
            _volume.Show(host.Volume);
            if (_volumeText is not null) _volumeText.Text = VolumeText(host.Volume);
        }
        SetText(_soundLabel, host.SoundOn ? PauseScreen.SoundOnText : PauseScreen.SoundOffText);
        SetText(_fullScreenLabel, host.FullScreen ? FullScreenText : WindowText);
        SetText(_newLevelsLabel, host.NewLevelsAfterLast ? NewLevelsOnText : NewLevelsOffText);
        for (int row = 0; row < _bindingButtons.Length; row++)
        {
            bool used = row < host.KeyBindings.Count;
            if (_bindingButtons[row].GameObject.ActiveSelf != used) _bindingButtons[row].GameObject.SetActive(used);
            if (!used || row >= _bindingLabels.Length) continue;
            var binding = host.KeyBindings[row];
            string key = host.RebindAction == row ? WaitingText : binding.KeyName;
            if (ReferenceEquals(_shownKeys[row], key)) continue;
            _shownKeys[row] = key;
            _bindingLabels[row].Text = binding.Action + ": " + key;
        }
    }

    public static string VolumeText(float volume) =>
        string.Create(CultureInfo.InvariantCulture, $"VOLUME {MathF.Round(volume * 100f):F0} %");

    private static void SetText(UIText? label, string text)
    {
        if (label is not null && !ReferenceEquals(label.Text, text)) label.Text = text;
    }
}
