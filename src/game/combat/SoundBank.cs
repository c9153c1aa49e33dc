using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The game's sounds, synthesised once on first use and then shared (clips are read-only data):
/// for each gun voice several variants of its shot, so a volley does not sound like one sample
/// repeated, a darker enemy shot and a pick-up jingle. Named "Shot.Pistol.0", "EnemyShot.Auto",
/// "PickUp.Semi" and so on; <see cref="RegisterWith"/> lets weapon kinds and scene files name them.
/// </summary>
public sealed class SoundBank
{
    public const int ShotVariants = 3;

    /// <summary>The voices, by the names their clips carry; a voice's place sets its pick-up's root note.</summary>
    private static readonly (string Name, GunVoice Voice)[] Guns =
    [
        ("Pistol", new GunVoice(0.16f, 190f, 0.55f, 0.05f)),
        ("Shotgun", new GunVoice(0.42f, 85f, 0.35f, 0.16f)),
        ("Semi", new GunVoice(0.22f, 140f, 0.7f, 0.08f)),
        ("Auto", new GunVoice(0.1f, 220f, 0.85f, 0.03f)),
    ];

    private static readonly Lazy<SoundBank> Shared = new(() => new SoundBank());

    private readonly AudioClip[,] _shots;
    private readonly AudioClip[] _enemyShots;
    private readonly AudioClip[] _pickUps;

    private SoundBank()
    {
        _shots = new AudioClip[Guns.Length, ShotVariants];
        _enemyShots = new AudioClip[Guns.Length];
        _pickUps = new AudioClip[Guns.Length];
        for (int k = 0; k < Guns.Length; k++)
        {
            var (name, voice) = Guns[k];
            for (int v = 0; v < ShotVariants; v++) _shots[k, v] = SoundSynth.Shot($"Shot.{name}.{v}", voice, 1 + k * 17 + v, enemy: false);
            _enemyShots[k] = SoundSynth.Shot($"EnemyShot.{name}", voice, 101 + k, enemy: true);
            _pickUps[k] = SoundSynth.PickUp($"PickUp.{name}", k);
        }
    }

    public static SoundBank Default => Shared.Value;

    /// <summary>The names of the gun voices: "Pistol", "Shotgun", "Semi", "Auto".</summary>
    public static IEnumerable<string> Voices => Guns.Select(g => g.Name);

    public AudioClip Shot(string voice, int variant) => _shots[IndexOf(voice), ((variant % ShotVariants) + ShotVariants) % ShotVariants];

    public AudioClip EnemyShot(string voice) => _enemyShots[IndexOf(voice)];

    public AudioClip PickUp(string voice) => _pickUps[IndexOf(voice)];

    /// <summary>Registers every clip under its name, so that weapon kinds, scene and template files can name them.</summary>
    public void RegisterWith(AudioClips clips)
    {
        foreach (var clip in _shots) clips.Register(clip);
        foreach (var clip in _enemyShots) clips.Register(clip);
        foreach (var clip in _pickUps) clips.Register(clip);
    }

    private static int IndexOf(string voice)
    {
        int index = Array.FindIndex(Guns, g => g.Name == voice);
        return index >= 0 ? index : throw new ArgumentException($"There is no gun voice '{voice}'; the voices are {string.Join(", ", Voices)}.", nameof(voice));
    }
}

/// <summary>The character of one gun's report.</summary>
internal readonly record struct GunVoice(float Seconds, float ThumpHz, float Brightness, float Tail);

/// <summary>Small additive synthesis: filtered noise bursts, pitch-swept thumps and tone arpeggios.</summary>
internal static class SoundSynth
{
    private const int Rate = AudioClip.DefaultSampleRate;

    public static AudioClip Shot(string name, GunVoice voice, int seed, bool enemy)
    {
        var random = new Random(seed);
        float detune = 0.9f + 0.2f * (float)random.NextDouble();
        float brightness = enemy ? voice.Brightness * 0.55f : voice.Brightness;
        float thumpHz = voice.ThumpHz * detune * (enemy ? 0.8f : 1f);
        var samples = new float[(int)(voice.Seconds * Rate)];
        float low = 0f, phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = (float)random.NextDouble() * 2f - 1f;
            // One-pole low-pass: brightness sets how much of the hiss gets through.
            low += (noise - low) * brightness;
            float crack = low * MathF.Exp(-t / (voice.Tail * detune));
            phase += MathF.Tau * thumpHz * (1f + 2f * MathF.Exp(-t * 40f)) / Rate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t / (voice.Tail * 0.8f));
            float attack = Math.Min(1f, i / (0.002f * Rate));
            samples[i] = Soft((crack * 0.9f + thump * 0.8f) * attack * (enemy ? 0.7f : 1f));
        }
        return new AudioClip(name, samples, Rate);
    }

    /// <summary>A bright rising arpeggio; each gun gets its own root note.</summary>
    public static AudioClip PickUp(string name, int kind)
    {
        float[] steps = [0f, 4f, 7f, 12f];
        float root = 523.25f * MathF.Pow(2f, kind * 2f / 12f);
        const float noteSeconds = 0.07f;
        var samples = new float[(int)((steps.Length * noteSeconds + 0.15f) * Rate)];
        for (int n = 0; n < steps.Length; n++)
        {
            float hz = root * MathF.Pow(2f, steps[n] / 12f);
            int start = (int)(n * noteSeconds * Rate);
            int length = (int)((n == steps.Length - 1 ? 0.22f : noteSeconds * 1.6f) * Rate);
            for (int i = 0; i < length && start + i < samples.Length; i++)
            {
                float t = i / (float)Rate;
                float tone = MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * hz * 2f * t);
                float envelope = Math.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.07f);
                samples[start + i] += tone * envelope * 0.35f;
            }
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = Soft(samples[i]);
        return new AudioClip(name, samples, Rate);
    }

    /// <summary>Gentle saturation that keeps every sample inside [-1, 1].</summary>
    private static float Soft(float x) => MathF.Tanh(x);
}
