using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests;

/// <summary>A headless host set up the way every engine test wants it: exceptions surface, randomness is fixed.</summary>
internal static class TestHost
{
    public static HeadlessHost Create(int seed = 1) =>
        new(new RuntimeOptions { RethrowExceptions = true, RandomSeed = seed, DataDirectory = Path.Combine(Path.GetTempPath(), "cadence-engine-tests") });
}
