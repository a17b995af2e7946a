namespace Cadence.Engine.Mathematics;

/// <summary>
/// The engine's random numbers. Seeded explicitly, so a headless run with the same seed draws the
/// same numbers. Not thread-safe: it belongs to the main thread.
/// </summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void InitState(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }

        // 2^24 + 1 equally spaced values include both ends exactly.
        const int steps = 1 << 24;
        var t = _random.Next(steps + 1) / (float)steps;
        return min + ((max - min) * t);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A fresh seed for a separate random source, drawn from this one.</summary>
    public int NextSeed() => _random.Next();

    /// <summary>A seed from the operating system, for games that are not asked to repeat themselves.</summary>
    public static int SeedFromEntropy() => System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);
}
