namespace Cadence.Content.Audio.Dsp;

/// <summary>
/// White noise from a seeded xorshift generator: the same seed always gives the same samples, so a
/// render is identical bit for bit on every machine and every run.
/// </summary>
internal struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next sample, uniform in [-1, 1).</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (int)x * (1f / 2147483648f);
    }

    /// <summary>Folds two numbers into a well-spread seed, so that neighbouring notes do not share noise.</summary>
    public static uint Seed(uint a, uint b)
    {
        var h = (a * 0x85EBCA6Bu) ^ (b + 0x9E3779B9u + (a << 6) + (a >> 2));
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h == 0 ? 1u : h;
    }
}
