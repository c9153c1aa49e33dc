namespace SquadTrail.Platform;

/// <summary>
/// Plays clips. One-shots overlap: a new one never cuts one still sounding. The sound goes to the
/// engine's <see cref="AudioSystem"/>, which a headless run builds without an output; an engine
/// without the system at all cannot take an audio source.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioSystem? _system;

    /// <summary>The clip <see cref="Play"/> plays; files name it (a registered clip).</summary>
    [Configured] public AudioClip? Clip { get; set; }

    /// <summary>0 silent to 1 full.</summary>
    [Configured] public float Volume { get; set; } = 1f;

    [Configured] public bool Mute { get; set; }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Mute) return;
        _system?.Play(clip, Math.Clamp(Volume * volumeScale, 0f, 1f));
    }

    protected internal override void OnAttached() => _system = Engine.RequireSystem<AudioSystem>(this);

    /// <summary>Plays <see cref="Clip"/> as a one-shot.</summary>
    public void Play()
    {
        if (Clip is not null) PlayOneShot(Clip);
    }
}

/// <summary>Where sounds end up: a sound card, or nothing.</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip, float volume);
}

/// <summary>The engine's sound service; the host gives it an output, or none for silence.</summary>
public sealed class AudioSystem : IEngineSystem
{
    public AudioSystem(IAudioOutput? output) => Output = output;

    public IAudioOutput? Output { get; }

    public float MasterVolume { get; set; } = 1f;

    public void Play(AudioClip clip, float volume)
    {
        if (MasterVolume > 0f) Output?.Play(clip, volume * MasterVolume);
    }

    public void OnPhysicsStep(float step) { }

    public void OnAfterFrame() { }

    public void OnSceneUnloaded() { }
}
