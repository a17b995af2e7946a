/*
 * Checks what happens to a tween whose callback throws, under the two exception settings. With
 * rethrowing, the exception comes out of Host.Step; without it, the host logs the exception and
 * goes on running the other tween. In both cases the faulty tween ends.
 */
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;

namespace Cadence.Engine.Tests.Tweening;

public sealed class CallbackExceptionTests : TweenTestBase
{
    [Fact]
    public void A_throwing_callback_is_rethrown_when_asked_and_its_tween_ends()
    {
        var tween = Tween.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));

        Assert.Throws<InvalidOperationException>(() => Host.Step());
        Assert.False(tween.IsActive);

        // A tween still running would throw again here.
        Host.RunFrames(5);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_only_its_own_tween_ends()
    {
        var host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = false, RandomSeed = 1 });
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var killed = false;
            var faulty = Tween.To(() => 0f, _ => { }, 1f, 1f)
                .OnStepComplete(() => throw new InvalidOperationException("boom"))
                .OnKill(() => killed = true)
                .SetLoops(3);
            var value = 0f;
            var healthy = Tween.To(() => value, v => value = v, 1f, 1f);

            host.RunFrames(120);

            Assert.False(faulty.IsActive);
            Assert.False(killed);
            // The throw comes at the end of the first of three loops, which is already counted by
            // then, and the tween ends without running OnKill.
            Assert.Equal(1, faulty.CompletedLoops);
            Assert.True(healthy.IsComplete);
            Assert.Equal(1f, value);
            Assert.Contains(sink.Messages(LogType.Exception), m => m.Contains("boom", StringComparison.Ordinal));
        }
        finally
        {
            // Log is shared beyond this test, so the sink is removed even when an assertion fails.
            Log.RemoveSink(sink);
        }
    }
}
