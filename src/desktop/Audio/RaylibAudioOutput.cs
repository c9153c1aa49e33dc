using Raylib_cs;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Audio;

/// <summary>
/// Plays clips on the sound card through raylib. Each clip gets a few voices (sound aliases sharing
/// its samples), so one-shots of the same clip overlap instead of cutting each other off.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 6;
    private readonly Dictionary<AudioClip, Voices> _voices = new(ReferenceEqualityComparer.Instance);

    public const string DeviceOpenedLine = "Sound device opened.";
    public const string NoDeviceLine = "No audio device: the game runs without sound.";

    private RaylibAudioOutput() { }

    /// <summary>Opens the sound card, or returns null (after one log line) when there is none.</summary>
    public static RaylibAudioOutput? Open(Log log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            log.Write(DeviceOpenedLine);
            return new RaylibAudioOutput();
        }
        // The half-opened audio context is closed again, so nothing is left behind.
        Raylib.CloseAudioDevice();
        log.Write(NoDeviceLine);
        return null;
    }

    public void Prepare(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips) VoicesOf(clip);
    }

    public void Play(AudioClip clip, float volume)
    {
        var voices = VoicesOf(clip);
        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    private Voices VoicesOf(AudioClip clip)
    {
        if (_voices.TryGetValue(clip, out var voices)) return voices;
        var samples = new short[clip.Samples.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        Sound source;
        fixed (short* data = samples)
        {
            // Raylib copies the samples into the sound, so the array can go afterwards.
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            source = Raylib.LoadSoundFromWave(wave);
        }
        var aliases = new Sound[VoicesPerClip];
        aliases[0] = source;
        for (int i = 1; i < VoicesPerClip; i++) aliases[i] = Raylib.LoadSoundAlias(source);
        voices = new Voices(aliases);
        _voices[clip] = voices;
        return voices;
    }

    public void Dispose()
    {
        foreach (var voices in _voices.Values) voices.Unload();
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>The voices of one clip, handed out round the ring, preferring a silent one.</summary>
    private sealed class Voices(Sound[] sounds)
    {
        private int _next;

        public Sound Next()
        {
            for (int tried = 0; tried < sounds.Length; tried++)
            {
                var sound = sounds[(_next + tried) % sounds.Length];
                if (!Raylib.IsSoundPlaying(sound))
                {
                    _next = (_next + tried + 1) % sounds.Length;
                    return sound;
                }
            }
            var oldest = sounds[_next];
            _next = (_next + 1) % sounds.Length;
            return oldest;
        }

        public void Unload()
        {
            for (int i = sounds.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(sounds[i]);
            Raylib.UnloadSound(sounds[0]);
        }
    }
}
