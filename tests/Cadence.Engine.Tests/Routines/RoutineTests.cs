/*
 * Checks when routines resume, measured in frames and in game time. Routine bodies write to a
 * journal with the current frame or time, and the tests run a fixed number of frames and compare
 * the whole journal, so an extra or missing resume fails too. xUnit creates the class anew for
 * each test, which gives each one a fresh host and an empty journal.
 */
using System.Collections;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Routines;

public sealed class RoutineTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// constructor creates its node.
    /// </summary>
    private readonly HeadlessHost _host = TestHost.Create();
    private readonly List<string> _journal = [];
    private readonly Host _component;

    public RoutineTests()
    {
        _component = new Node("routines").AddComponent<Host>();
    }

    private sealed class Host : Component
    {
    }

    private sealed class Flag : IYieldCondition
    {
        public bool Waiting { get; set; } = true;

        public bool KeepWaiting => Waiting;
    }

    private IEnumerator Frames()
    {
        _journal.Add($"start@{Time.FrameCount}");
        yield return null;
        _journal.Add($"next@{Time.FrameCount}");
        yield return null;
        _journal.Add($"end@{Time.FrameCount}");
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_a_step_per_frame()
    {
        // The first part runs inside StartRoutine, before any frame has run, hence start@0.
        var routine = _component.StartRoutine(Frames());
        _host.RunFrames(3);

        Assert.Equal(["start@0", "next@1", "end@2"], _journal);
        Assert.True(routine.IsDone);
    }

    private IEnumerator Seconds(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _journal.Add($"{Time.GameTimeAsDouble:0.000}");
    }

    [Theory]
    [InlineData(0.5f, 0.1f, "0.500")]
    [InlineData(0.45f, 0.1f, "0.500")]
    [InlineData(0f, 0.25f, "0.250")]
    [InlineData(1f, 3f, "3.000")]
    public void Waiting_for_seconds_resumes_at_the_first_frame_past_the_wait(float wait, float delta, string resumedAt)
    {
        _component.StartRoutine(Seconds(wait));
        _host.RunFrames(12, delta);

        Assert.Equal([resumedAt], _journal);
    }

    private IEnumerator WaitFor(IYieldCondition condition)
    {
        yield return condition;
        _journal.Add($"resumed@{Time.FrameCount}");
    }

    [Fact]
    public void A_routine_waits_while_its_condition_says_so()
    {
        var flag = new Flag();
        _component.StartRoutine(WaitFor(flag));
        // Frames 1 to 3 poll the condition and keep waiting. It is cleared between frames, so
        // frame 4 is the first to see the change.
        _host.RunFrames(3);
        flag.Waiting = false;
        _host.RunFrames(2);

        Assert.Equal(["resumed@4"], _journal);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_run_a_nested_one_in_place()
    {
        IEnumerator Outer()
        {
            yield return _component.StartRoutine(Frames());
            _journal.Add($"after-other@{Time.FrameCount}");
            yield return Frames();
            _journal.Add($"after-nested@{Time.FrameCount}");
        }

        _component.StartRoutine(Outer());
        _host.RunFrames(8);

        // Waiting for a separately started routine resumes the outer one a frame after the other
        // ends, at 3. A nested enumerator runs as part of the outer routine, so the outer one
        // carries on in the same frame, 5.
        Assert.Equal(["start@0", "next@1", "end@2", "after-other@3", "start@3", "next@4", "end@5", "after-nested@5"], _journal);
    }

    [Fact]
    public void Fixed_step_waits_resume_after_a_fixed_step_has_passed()
    {
        _host.Runtime.Clock.FixedDeltaTime = 0.05f;
        IEnumerator Body()
        {
            yield return WaitForFixedStep.Instance;
            _journal.Add($"{Time.GameTimeAsDouble:0.00}");
        }

        _component.StartRoutine(Body());
        _host.RunFrames(10, 0.02f);

        // Frames end at 0.02, 0.04 and 0.06. The first fixed step falls due at 0.05, so the third
        // frame is the first that contains one.
        Assert.Equal(["0.06"], _journal);
    }

    [Fact]
    public void Routines_stop_with_their_host_and_never_resume()
    {
        var first = _component.StartRoutine(Frames());
        _component.Node.SetActive(false);
        _host.RunFrames(3);
        Assert.True(first.IsDone);

        _component.Node.SetActive(true);
        var second = _component.StartRoutine(Frames());
        _component.Node.Destroy();
        _host.RunFrames(3);

        // Neither routine gets past its first part. Reactivating the node does not revive the
        // first, and the pending destroy stops the second before frame 4 can resume it.
        Assert.Equal(["start@0", "start@3"], _journal);
        Assert.True(second.IsDone);
        Assert.Equal(0, _host.Runtime.RunningRoutineCount);
    }

    [Fact]
    public void A_stopped_routine_does_not_run_again()
    {
        var routine = _component.StartRoutine(Frames());
        routine.Stop();
        _host.RunFrames(3);

        Assert.Equal(["start@0"], _journal);
    }
}
