using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float Life01 => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>
/// Bursts and streams of small glowing blobs. <see cref="Play"/> emits a burst of
/// <see cref="BurstCount"/> at once and then <see cref="RatePerSecond"/> while playing; particles fly
/// out in a cone around the object's up axis, fall with gravity and fade from the start to the end
/// colour and size over their lifetime. Particles live in world space, so moving the object does
/// not drag those already emitted. The particle store is made once; a full store drops new ones.
/// </summary>
public sealed class ParticleEffect : Behaviour, IConfiguredCheck
{
    /// <summary>The largest store an effect may ask for; the store is made in one piece at the first play.</summary>
    public const int MaxCapacity = 10_000;

    private Particle[]? _particles;
    private int _count;
    private float _playTime;
    private float _emitDebt;
    private bool _emitting;

    [Configured] public int BurstCount { get; set; } = 24;

    /// <summary>Particles per second after the burst while playing; 0 gives a pure burst.</summary>
    [Configured] public float RatePerSecond { get; set; }

    /// <summary>How long it emits, in seconds, unless <see cref="Looping"/>.</summary>
    [Configured] public float Duration { get; set; } = 0.5f;

    [Configured] public bool Looping { get; set; }

    [Configured] public bool PlayOnAwake { get; set; }

    [Configured] public float Lifetime { get; set; } = 0.7f;

    [Configured] public float StartSpeed { get; set; } = 4f;

    /// <summary>Half-angle of the emission cone in degrees; 180 sprays in every direction.</summary>
    [Configured] public float SpreadAngle { get; set; } = 60f;

    /// <summary>Multiplies the world's gravity of 9.81 down.</summary>
    [Configured] public float GravityScale { get; set; } = 1f;

    [Configured] public float StartSize { get; set; } = 0.18f;

    [Configured] public float EndSize { get; set; }

    [Configured] public Color StartColor { get; set; } = new(1f, 0.85f, 0.3f);

    [Configured] public Color EndColor { get; set; } = new(1f, 0.3f, 0.1f, 0f);

    /// <summary>The most particles alive at once.</summary>
    [Configured] public int Capacity { get; set; } = 64;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => _particles is null ? default : _particles.AsSpan(0, _count);

    public float SizeAt(float life01) => StartSize + (EndSize - StartSize) * life01;

    public Color ColorAt(float life01) => Color.Lerp(StartColor, EndColor, life01);

    public void CheckConfigured(ConfiguredCheck check)
    {
        check.Within(Capacity, 1, MaxCapacity);
        check.Within(BurstCount, 0, MaxCapacity);
        check.NotNegative(RatePerSecond);
        check.NotNegative(Duration);
        check.Positive(Lifetime);
        check.NotNegative(StartSize);
        check.NotNegative(EndSize);
        check.Within(SpreadAngle, 0f, 180f);
    }

    /// <summary>Starts emitting: a burst now, then the stream. Playing again restarts the emission.</summary>
    public void Play()
    {
        _particles ??= new Particle[Math.Max(1, Capacity)];
        _emitting = true;
        _playTime = 0f;
        _emitDebt = 0f;
        Emit(BurstCount);
    }

    /// <summary>Plays this effect and every effect on the objects below it (an effect made of several parts).</summary>
    public void PlayWithChildren() => PlayAll(Transform);

    private static void PlayAll(Transform node)
    {
        foreach (var component in node.GameObject.Components)
        {
            if (component is ParticleEffect effect) effect.Play();
        }
        for (int i = 0; i < node.ChildCount; i++) PlayAll(node.GetChild(i));
    }

    /// <summary>Stops emitting; particles already out live on until their lifetime ends.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear()
    {
        _emitting = false;
        _count = 0;
    }

    protected internal override void OnFirstEnable()
    {
        if (PlayOnAwake) Play();
    }

    // A new copy plays at its first-enabled hook; a reused one has had that, so it plays here.
    protected internal override void OnSpawn()
    {
        if (PlayOnAwake && FirstEnableDone) Play();
    }

    protected internal override void OnDespawn() => Clear();

    protected internal override void OnFrame()
    {
        if (!IsPlaying) return;
        Simulate(Time.FrameDeltaTime);
    }

    /// <summary>Advances the particles by <paramref name="delta"/> seconds.</summary>
    internal void Simulate(float delta)
    {
        var particles = _particles!;
        var gravity = new Vector3(0f, -9.81f * GravityScale * delta, 0f);
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * delta;
        }
        if (!_emitting) return;
        _playTime += delta;
        if (!Looping && _playTime >= Duration)
        {
            _emitting = false;
            return;
        }
        _emitDebt += RatePerSecond * delta;
        int due = (int)_emitDebt;
        _emitDebt -= due;
        Emit(due);
    }

    private void Emit(int howMany)
    {
        var particles = _particles!;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float cosSpread = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * EulerAngles.Deg2Rad);
        for (int n = 0; n < howMany && _count < particles.Length; n++)
        {
            // A direction uniform over the spherical cap around +y, then turned with the object.
            float cosTheta = Random.Range(cosSpread, 1f);
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            float phi = Random.Range(0f, MathF.Tau);
            var local = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
            float speed = StartSpeed * Random.Range(0.6f, 1f);
            particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * speed,
                Lifetime = Lifetime * Random.Range(0.7f, 1f),
            };
        }
    }
}
