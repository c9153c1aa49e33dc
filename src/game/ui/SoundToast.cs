using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// A short note on screen when the volume or the mute switch changes during play (by the host's keys):
/// "VOLUME 70 %" or "SOUND OFF" for a moment. Changes made on the settings screen or the pause panel
/// show there instead. It times itself in real seconds, so it also goes away while the clock is held.
/// </summary>
public sealed class SoundToast : Behaviour
{
    public const float ShowSeconds = 1.5f;
    public const string MutedText = "SOUND OFF";

    [Configured] private GameObject? _toast;
    [Configured] private UIText? _text;

    private bool _seen;
    private float _volume;
    private bool _soundOn;
    private double _hideAt;

    public GameObject? Toast => _toast;

    protected override void OnFrame()
    {
        var host = Engine.Host;
        bool changed = _seen && (host.Volume != _volume || host.SoundOn != _soundOn);
        _seen = true;
        _volume = host.Volume;
        _soundOn = host.SoundOn;
        bool onAnotherScreen = Engine.Instance<SettingsScreen>() is { IsOpen: true } || Engine.Instance<PauseScreen>() is { IsPaused: true };
        if (changed && !onAnotherScreen)
        {
            if (_text is not null) _text.Text = host.SoundOn ? SettingsScreen.VolumeText(host.Volume) : MutedText;
            _toast?.SetActive(true);
            _hideAt = Time.RealTime + ShowSeconds;
        }
        if (_toast is { ActiveSelf: true } && (Time.RealTime >= _hideAt || onAnotherScreen)) _toast.SetActive(false);
    }
}
