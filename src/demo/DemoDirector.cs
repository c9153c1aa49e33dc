using SquadTrail.Platform;

namespace SquadTrail.Game.Demo;

/// <summary>
/// Keeps the demo scene alive: ripples the fills and the health bar, sets off sparks now and then
/// with a shot sound, and its button celebrates (confetti, a pick-up sound) and switches the view.
/// </summary>
public sealed class DemoDirector : Behaviour
{
    [RuntimeState] private float _clock;
    [RuntimeState] private float _nextSparks;
    [RuntimeState] private int _shots;
    [RuntimeState] private bool _finishView;

    public UIImage? ProgressFill { get; set; }

    public UIImage? RadialFill { get; set; }

    public UIImage? HealthFill { get; set; }

    public UIText? ScoreText { get; set; }

    public ParticleEffect? Sparks { get; set; }

    public ParticleEffect? Confetti { get; set; }

    public AudioSource? Speaker { get; set; }

    public Animator? CameraStates { get; set; }

    public void ButtonClick()
    {
        Confetti?.Play();
        Speaker?.PlayOneShot(SoundBank.Default.PickUp(WeaponSoundKind.Shotgun));
        _finishView = !_finishView;
        CameraStates?.Play(_finishView ? "FinishCamera" : "GameCamera");
    }

    protected override void OnFrame()
    {
        _clock += Time.FrameDeltaTime;
        float wave = 0.5f + 0.5f * MathF.Sin(_clock * 0.8f);
        if (ProgressFill is not null) ProgressFill.FillAmount = 0.35f + 0.5f * wave;
        if (RadialFill is not null) RadialFill.FillAmount = 0.25f + 0.7f * (1f - wave);
        if (HealthFill is not null) HealthFill.FillAmount = 0.4f + 0.6f * wave;
        if (_clock >= _nextSparks)
        {
            _nextSparks = _clock + 0.9f;
            Sparks?.Play();
            Speaker?.PlayOneShot(SoundBank.Default.Shot((WeaponSoundKind)(_shots % 4), _shots));
            _shots++;
            if (ScoreText is not null) ScoreText.Text = (120 + _shots * 5).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
