/*
 * Gives tween tests a new HeadlessHost with a fixed random seed and exceptions set to be rethrown,
 * so runs repeat and errors surface in the test. The tolerance helpers accept a difference equal
 * to the tolerance and suit values that carry float rounding.
 */
using System.Numerics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Tweening;

/// <summary>A fresh headless game per test; frames are stepped by hand.</summary>
public abstract class TweenTestBase
{
    protected const float Frame = HeadlessHost.DefaultDelta;

    protected TweenTestBase()
    {
        Host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
    }

    protected HeadlessHost Host { get; }

    protected long FrameCount => Host.FrameCount;

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }

    protected static void AssertNear(float expected, float actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }
}
