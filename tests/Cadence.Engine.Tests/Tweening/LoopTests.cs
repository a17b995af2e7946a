/*
 * Checks what a tween's value and callbacks do over several loops, for the restart, yoyo and
 * incremental types. Tests run the clock to a point inside or at the end of a loop and compare the
 * value or the recorded callbacks. Quarter-second and half-second frames are exact in binary,
 * which allows exact comparison; the default frame is 1/90 s.
 */
using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;

namespace Cadence.Engine.Tests.Tweening;

public sealed class LoopTests : TweenTestBase
{
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 7.5f, 10f)]
    [InlineData(LoopType.Incremental, 12.5f, 30f)]
    public void Loop_types_shape_the_later_loops(LoopType type, float quarterIntoSecondLoop, float end)
    {
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type);

        // Five quarters reach 1.25 s, a quarter into loop two. Restart gives 2.5, yoyo 10 - 2.5 =
        // 7.5 and incremental 10 + 2.5 = 12.5.
        Host.RunFrames(5, delta: 0.25f);
        Assert.Equal(quarterIntoSecondLoop, value);

        // This ends loop three at 3 s. Yoyo also ends on 10, because its third loop runs forwards
        // again.
        Host.RunFrames(7, delta: 0.25f);
        Assert.True(tween.IsComplete);
        Assert.Equal(end, value);
    }

    [Fact]
    public void An_even_number_of_yoyo_loops_ends_back_at_the_start()
    {
        var node = new Node("n") { LocalScale = new Vector3(1) };
        node.ScaleTo(3f, 0.5f).SetLoops(2, LoopType.Yoyo);

        Host.RunFrames(45);
        AssertNear(new Vector3(3), node.LocalScale);

        Host.RunFrames(45);
        Assert.Equal(new Vector3(1), node.LocalScale);
    }

    [Fact]
    public void Incremental_relative_moves_keep_going()
    {
        var node = new Node("n");
        node.LocalMoveBy(new Vector3(1, 0, 0), 0.5f).SetLoops(3, LoopType.Incremental);

        Host.RunFrames(135);

        Assert.Equal(new Vector3(3, 0, 0), node.LocalPosition);
    }

    [Fact]
    public void Counted_loops_fire_step_complete_at_each_loop_end_and_complete_once_after_the_last()
    {
        var events = new List<string>();
        var tween = Tween.To(() => 0f, _ => { }, 1f, 0.5f)
            .SetLoops(4)
            .OnStepComplete(() => events.Add($"step @{FrameCount}"))
            .OnComplete(() => events.Add($"complete @{FrameCount}"))
            .OnKill(() => events.Add($"kill @{FrameCount}"));

        // Each loop takes 45 frames, so the last ends at frame 180. The frames beyond it show that
        // no callback fires twice.
        Host.RunFrames(400);

        Assert.Equal(["step @45", "step @90", "step @135", "step @180", "complete @180", "kill @180"], events);
        Assert.Equal(4, tween.CompletedLoops);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Endless_loops_keep_running_until_killed()
    {
        var steps = 0;
        var completions = 0;
        var tween = Tween.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++)
            .OnComplete(() => completions++);

        Host.RunFrames(900);
        Assert.Equal(10, steps);
        Assert.True(tween.IsActive);

        // The clock goes from 10 s to 12.5 s in one step, crossing the loop ends at 11 s and 12 s.
        // Each must be reported, even within one frame.
        Host.Step(2.5f);
        Assert.Equal(12, steps);

        tween.Kill();
        Host.RunFrames(200);
        Assert.Equal((12, 0), (steps, completions));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Completing_an_endless_tween_ends_it_with_its_current_loop()
    {
        var value = 0f;
        var completions = 0;
        var tween = Tween.To(() => value, v => value = v, 2f, 1f).SetLoops(-1, LoopType.Incremental).OnComplete(() => completions++);
        // 1.5 s lies in the second loop, which runs from 2 to 4. Complete must therefore land on
        // 4, not on the 2 of the first loop.
        Host.RunFrames(3, delta: 0.5f);

        tween.Complete();

        Assert.Equal(4f, value);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
    }
}
