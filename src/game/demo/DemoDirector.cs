using System.Globalization;
using SquadTrail.Platform;

namespace SquadTrail.Game.Demo;

/// <summary>
/// Keeps the demo scene alive: ripples the fills and the health bar, sets off sparks now and then
/// with a shot sound, and its button celebrates (confetti, a pick-up sound) and switches the view.
/// </summary>
public sealed class DemoDirector : Behaviour
{
    private float _clock;
    private float _nextSparks;
    private int _shots;
    private bool _finishView;

    [Configured] public UIImage? ProgressFill { get; set; }

    [Configured] public UIImage? RadialFill { get; set; }

    [Configured] public UIImage? HealthFill { get; set; }

    [Configured] public UIText? ScoreText { get; set; }

    [Configured] public ParticleEffect? Sparks { get; set; }

    [Configured] public ParticleEffect? Confetti { get; set; }

    [Configured] public AudioSource? Speaker { get; set; }

    /// <summary>Played in turn, one with each burst of sparks.</summary>
    [Configured] public AudioClip[] ShotClips { get; set; } = [];

    [Configured] public AudioClip? ButtonClip { get; set; }

    [Configured] public Animator? CameraStates { get; set; }

    public void ButtonClick()
    {
        Confetti?.Play();
        if (ButtonClip is not null) Speaker?.PlayOneShot(ButtonClip);
        _finishView = !_finishView;
        CameraStates?.Play(_finishView ? nameof(Game.CameraStates.FinishCamera) : nameof(Game.CameraStates.GameCamera));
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
            if (ShotClips.Length > 0) Speaker?.PlayOneShot(ShotClips[_shots % ShotClips.Length]);
            _shots++;
            if (ScoreText is not null) ScoreText.Text = (120 + _shots * 5).ToString(CultureInfo.InvariantCulture);
        }
    }
}
