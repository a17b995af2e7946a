namespace Cadence.Content.Drawing;

/// <summary>
/// A fixed sequence of pseudo-random numbers for scattering sparkles and the like. It is seeded
/// by the picture and never by the clock, so every build draws the same sparkles in the same places.
/// </summary>
internal struct RepeatableNoise(uint seed)
{
    private uint _state = seed;

    /// <summary>The next number in [0, 1).</summary>
    public float Next()
    {
        _state = unchecked((_state * 1664525u) + 1013904223u);
        return (_state >> 8) / 16777216f;
    }

    /// <summary>The next number in [min, max).</summary>
    public float Range(float min, float max) => min + ((max - min) * Next());
}
