using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine;

/// <summary>The running game's random numbers, as game code draws them.</summary>
public static class EngineRandom
{
    private static RandomSource Source => Runtime.Current.Random;

    /// <inheritdoc cref="RandomSource.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    /// <inheritdoc cref="RandomSource.Range(float, float)"/>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <inheritdoc cref="RandomSource.Value"/>
    public static float Value => Source.Value;

    /// <inheritdoc cref="RandomSource.InitState"/>
    public static void InitState(int seed) => Source.InitState(seed);

    /// <inheritdoc cref="RandomSource.NextSeed"/>
    public static int NextSeed() => Source.NextSeed();
}
