using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The one player of weapon sounds, all as overlapping one-shots on the audio source of its own
/// object: a shot of the player's side draws one of its kind's variants, an enemy shot and a pick-up
/// have one clip each. Silent where the host has no audio device, and where a clip is missing.
/// </summary>
public sealed class SoundManager : Behaviour
{
    [Configured] private AudioClip[] _pistolShots = [];
    [Configured] private AudioClip? _enemyPistol;
    [Configured] private AudioClip? _takePistol;
    [Configured] private AudioClip[] _shotgunShots = [];
    [Configured] private AudioClip? _enemyShotgun;
    [Configured] private AudioClip? _takeShotgun;
    [Configured] private AudioClip[] _semiShots = [];
    [Configured] private AudioClip? _enemySemi;
    [Configured] private AudioClip? _takeSemi;
    [Configured] private AudioClip[] _autoShots = [];
    [Configured] private AudioClip? _enemyAuto;
    [Configured] private AudioClip? _takeAuto;

    private AudioSource? _source;

    protected override void OnCreate() => Engine.RegisterInstance(this);

    protected override void OnFirstEnable() => _source = GetComponent<AudioSource>();

    public void PistolShot() => PlayOneOf(_pistolShots);

    public void ShotgunShot() => PlayOneOf(_shotgunShots);

    public void SemiShot() => PlayOneOf(_semiShots);

    public void AutoShot() => PlayOneOf(_autoShots);

    public void EnemyPistolShot() => Play(_enemyPistol);

    public void EnemyShotgunShot() => Play(_enemyShotgun);

    public void EnemySemiShot() => Play(_enemySemi);

    public void EnemyAutoShot() => Play(_enemyAuto);

    public void TakePistol() => Play(_takePistol);

    public void TakeShotgun() => Play(_takeShotgun);

    public void TakeSemi() => Play(_takeSemi);

    public void TakeAuto() => Play(_takeAuto);

    private void PlayOneOf(AudioClip[] variants)
    {
        if (variants.Length == 0) return;
        Play(variants[Random.Range(0, variants.Length)]);
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null) _source?.PlayOneShot(clip);
    }
}
