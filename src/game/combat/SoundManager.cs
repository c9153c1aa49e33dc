using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The one player of weapon sounds, all as overlapping one-shots on the audio source of its own
/// object. The clips are the weapon kind's (<see cref="WeaponKind"/>): a shot of the player's side
/// draws one of its variants, an enemy shot and a pick-up have one clip each. Silent where the host
/// has no audio device, and where the kind names no clip.
/// </summary>
public sealed class SoundManager : Behaviour
{
    private AudioSource? _source;

    protected override void OnCreate() => Engine.RegisterInstance(this);

    protected override void OnFirstEnable() => _source = GetComponent<AudioSource>();

    /// <summary>A volley of the player's side: one of the kind's shot variants, drawn at random.</summary>
    public void Shot(WeaponKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var variants = kind.ShotSounds;
        if (variants.Length == 0) return;
        Play(variants[Random.Range(0, variants.Length)]);
    }

    /// <summary>A volley of the enemies' side.</summary>
    public void EnemyShot(WeaponKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        Play(kind.EnemyShotSound);
    }

    /// <summary>The squad took the kind.</summary>
    public void PickUp(WeaponKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        Play(kind.PickUpSound);
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null) _source?.PlayOneShot(clip);
    }
}
