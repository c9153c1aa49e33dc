namespace SquadTrail.Platform;

/// <summary>Seedable uniform random numbers: the same seed gives the same sequence.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The seed this source was made with; <see cref="Reseed"/> does not change it.</summary>
    public int Seed { get; }

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>
    /// Starts the sequence of one part of a run (a level's play): the same <see cref="Seed"/> and key
    /// give the same draws, whatever was drawn before.
    /// </summary>
    public void ReseedFor(int key) => Reseed(Mix(Seed, key));

    /// <summary>Mixes two numbers into a seed, the same in every process (unlike <see cref="HashCode"/>).</summary>
    public static int Mix(int a, int b)
    {
        // The finaliser of SplitMix64 over both numbers.
        ulong z = unchecked(((ulong)(uint)a << 32 | (uint)b) + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return unchecked((int)(z ^ (z >> 31)));
    }

    /// <summary>An integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // Drawing 2^24 + 1 steps reaches both ends of the range.
        int step = _random.Next(0, (1 << 24) + 1);
        return min + (max - min) * (step / (float)(1 << 24));
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
