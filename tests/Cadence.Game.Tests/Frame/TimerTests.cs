/*
 * Drives the static Timer through simulated frames and checks when callbacks fire, in what order,
 * and what cancelling does to them. The usual path is to schedule through Timer, advance the clock
 * with Host.Step or Host.RunFrames, then compare the lists the callbacks filled. Callbacks write
 * to _times, _calls or the static TimerOwner.Calls, so order of firing is read from list order.
 * Game time starts at 0 in a test, so expected times are plain sums of the frame lengths. The
 * later tests look inside Timer, at its pending records, its pool of spent ones and the node that
 * drives it.
 */
using Cadence.Engine;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Tests.Frame;

public sealed class TimerTests : FrameTest
{
    /// <summary>
    /// Holds the game time of each Record call, so a test can compare firing moments and not just a
    /// count.
    /// </summary>
    private readonly List<float> _times = [];
    private readonly List<string> _calls = [];

    public TimerTests()
    {
        // The list is static and outlives a test instance, so calls left by an earlier test would
        // otherwise appear in this one's assertions.
        TimerOwner.Calls.Clear();
    }

    private void Record() => _times.Add(Time.GameTime);

    /// <summary>
    /// Returns a new delegate that logs the name when it fires. The name is captured at scheduling,
    /// so several tasks can share _calls and still be told apart.
    /// </summary>
    private Action Named(string name) => () => _calls.Add(name);

    private static void Nothing()
    {
    }

    // ---------------------------------------------------------------- scheduling

    [Fact]
    public void Tags_count_up_from_1001_including_calls_that_end_at_once()
    {
        // Tags come from one running counter. The interval with one immediate call is finished
        // before SetInterval returns but still uses up 1002, and CallerLate takes 1003, which is
        // why the last call gets 1004.
        Assert.Equal(1001, Timer.SetTimeout(1f, Nothing));
        Assert.Equal(1002, Timer.SetInterval(1f, Nothing, true, 1));
        Timer.CallerLate(Nothing);
        Assert.Equal(1004, Timer.SetInterval(0.5f, Nothing, false, 0));
    }

    /// <summary>
    /// Twelve frames of 0.25 cover 3 seconds. The immediate call happens at 0 and counts towards
    /// the limit, so interval 1 with two calls gives 0 and 1, while the same without immediacy
    /// gives 1 and 2. A count of zero or below means no limit.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 1, new[] { 0f })]
    [InlineData(1f, true, 2, new[] { 0f, 1f })]
    [InlineData(1f, false, 2, new[] { 1f, 2f })]
    [InlineData(1f, true, 0, new[] { 0f, 1f, 2f, 3f })]
    [InlineData(0.5f, false, 0, new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f })]
    [InlineData(0.5f, false, -3, new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f })]
    public void Intervals_fire_by_interval_immediacy_and_count(float interval, bool immediate, int times, float[] expected)
    {
        var tag = Timer.SetInterval(interval, Record, immediate, times);
        Assert.Equal(immediate ? 1 : 0, _times.Count);
        // No task stays pending only when the single permitted call was the immediate one; any
        // other combination still has calls to make.
        Assert.Equal(times != 1 || !immediate, Timer.GetTimer(tag) is not null);

        Host.RunFrames(12, 0.25f);

        Assert.Equal(expected, _times);
        Assert.Equal(times <= 0, Timer.GetTimer(tag) is not null);

        // Cancelling must stop the endless rows, and must be harmless for rows whose task has
        // already ended. Two more seconds of frames show that nothing is added.
        Timer.ClearTimer(tag);
        Host.RunFrames(8, 0.25f);
        Assert.Equal(expected, _times);
    }

    [Fact]
    public void A_long_frame_fires_an_interval_once_and_rearms_it_from_now()
    {
        // Missed periods are not made up. The 3 second frame passes the due times 1, 2 and 3 but
        // fires once, and the next due time is 3 + 1 = 4. At 3.5 nothing happens, at 4 it fires
        // again.
        var tag = Timer.SetInterval(1f, Record, false, 0);

        Host.Step(3f);
        Assert.Equal([3f], _times);
        Assert.Equal(4f, Timer.GetTimer(tag)!.expirationTime);

        Host.Step(0.5f);
        Assert.Single(_times);
        Host.Step(0.5f);
        Assert.Equal([3f, 4f], _times);
    }

    [Fact]
    public void Due_tasks_fire_in_the_order_they_were_scheduled()
    {
        // Both tasks are due when the single frame reaches 1. The pass walks the pending list in
        // scheduling order and does not sort by due time, so the task due at 0.5 fires second.
        Timer.SetTimeout(1f, Named("scheduled first, due later"));
        Timer.SetTimeout(0.5f, Named("scheduled second, due sooner"));

        Host.Step(1f);

        Assert.Equal(["scheduled first, due later", "scheduled second, due sooner"], _calls);
    }

    [Fact]
    public void A_zero_timeout_set_by_a_callback_fires_in_the_same_pass()
    {
        // The outer task repeats, so it stays ahead of the new one in the pending list.
        Timer.SetInterval(1f, () =>
        {
            // The frame number goes into the text so the assertion proves that both calls ran in
            // frame 1; names alone would not tell the same pass from the next one.
            _calls.Add($"outer {Time.FrameCount}");
            if (_calls.Count == 1)
            {
                Timer.SetTimeout(0f, () => _calls.Add($"inner {Time.FrameCount}"));
            }
        }, false, 0);

        Host.Step(1f);

        Assert.Equal(["outer 1", "inner 1"], _calls);
    }

    [Fact]
    public void A_zero_timeout_set_in_Update_fires_before_LateUpdate_of_the_same_frame()
    {
        // The probe writes to the test's own list, so its Update, the timer callback and its
        // LateUpdate are recorded in one sequence. The list must be handed over before the first
        // step.
        var probe = new Node("probe").AddComponent<FrameProbe>();
        probe.Calls = _calls;

        Host.Step();

        Assert.Equal(["update", "timer", "late"], _calls);
    }

    // ---------------------------------------------------------------- coalesced calls

    [Fact]
    public void CallerLate_coalesces_calls_until_the_next_pass()
    {
        // The two uses of Bump make separate but equal delegates, with the same method and
        // closure, so coalescing must go by equality. One step runs the call once, the next adds
        // nothing, and a fresh request after that is accepted again.
        var count = 0;
        void Bump() => count++;

        Timer.CallerLate(Bump);
        Timer.CallerLate(Bump);
        Host.Step();
        Assert.Equal(1, count);

        Host.Step();
        Assert.Equal(1, count);

        Timer.CallerLate(Bump);
        Host.Step();
        Assert.Equal(2, count);
    }

    /// <summary>
    /// CallerLate ignores a callback that is already waiting, so each way of cancelling must also
    /// end that waiting state. If one left it behind, the second request would be dropped and the
    /// last assertion would find an empty list.
    /// </summary>
    [Theory]
    [InlineData("tag")]
    [InlineData("callback")]
    [InlineData("owner")]
    [InlineData("everything")]
    public void A_cancelled_late_call_can_be_asked_for_again(string cancelBy)
    {
        var owner = new TimerOwner("late");
        Timer.CallerLate(owner.Tick);
        switch (cancelBy)
        {
            case "tag":
                // The tag is found through the callback, since the task was requested by callback
                // alone.
                Timer.ClearTimer(Timer.GetTimer(owner.Tick)!.tag);
                break;
            case "callback":
                Timer.ClearTimer(owner.Tick);
                break;
            case "owner":
                Timer.ClearTimer(owner);
                break;
            default:
                Timer.ClearTimers();
                break;
        }

        Host.Step();
        Assert.Empty(TimerOwner.Calls);

        Timer.CallerLate(owner.Tick);
        Host.Step();
        Assert.Equal(["late"], TimerOwner.Calls);
    }

    // ---------------------------------------------------------------- cancelling

    [Theory]
    [InlineData("a later task by tag", new[] { "a", "c" })]
    [InlineData("everything", new[] { "a" })]
    public void A_cancel_made_by_a_callback_during_the_pass_takes_effect_at_once(string cancel, string[] expected)
    {
        // Declared first because the callback of the earlier task captures the variable, not its
        // value. It is 0 while that task is scheduled and holds b's real tag by the time the
        // callback runs at 1.
        var tagB = 0;
        Timer.SetTimeout(1f, () =>
        {
            _calls.Add("a");
            if (cancel == "everything")
            {
                Timer.ClearTimers();
            }
            else
            {
                Timer.ClearTimer(tagB);
            }
        });
        tagB = Timer.SetTimeout(1f, Named("b"));
        Timer.SetTimeout(1f, Named("c"));

        Host.Step(1f);

        Assert.Equal(expected, _calls);
        // Nothing may linger after the pass: a has fired, b was cancelled, and c either fired or
        // was cancelled with the rest.
        Assert.Empty(Timer.PendingTasks);
    }

    /// <summary>
    /// The finished interval used tag 1001 and the timeout that records has 1002. The rows
    /// therefore try values below the first tag, a spent tag and one not yet handed out, and the
    /// timeout must still fire at 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    [InlineData(1001)]
    [InlineData(1003)]
    public void Cancelling_a_tag_that_no_pending_task_has_does_nothing(int tag)
    {
        Timer.SetInterval(1f, Nothing, true, 1);
        Timer.SetTimeout(1f, Record);

        Timer.ClearTimer(tag);
        Host.Step(1f);

        Assert.Equal([1f], _times);
    }

    /// <summary>
    /// Both the method and the target must match. The timeout and the interval on mine go together,
    /// while theirs, with the same method on another object, still fires. Looking up by callback
    /// returns the earliest matching task.
    /// </summary>
    [Fact]
    public void Cancelling_a_callback_cancels_every_task_bound_to_the_same_method_and_target()
    {
        var mine = new TimerOwner("mine");
        var theirs = new TimerOwner("theirs");
        var first = Timer.SetTimeout(1f, mine.Tick);
        Timer.SetInterval(0.5f, mine.Tick, false, 0);
        Timer.SetTimeout(1f, theirs.Tick);
        Assert.Equal(first, Timer.GetTimer(mine.Tick)!.tag);

        Timer.ClearTimer(mine.Tick);
        Host.Step(1f);

        Assert.Equal(["theirs"], TimerOwner.Calls);
        Assert.Null(Timer.GetTimer(mine.Tick));
    }

    /// <summary>
    /// A callback matches when the outermost class of its target equals the class of the object
    /// passed in. An owner thus also removes callbacks of other owners, closures and the nested
    /// part. A static method has no target and survives. Passing the nested part removes nothing,
    /// not even its own callback, because that callback counts as TimerOwner's.
    /// </summary>
    [Theory]
    [InlineData("owner", new[] { "static", "stranger" })]
    [InlineData("stranger", new[] { "owner", "other owner", "closure", "non-capturing", "part", "static" })]
    [InlineData("nested part", new[] { "owner", "other owner", "closure", "non-capturing", "part", "static", "stranger" })]
    public void Cancelling_by_object_takes_the_callbacks_of_its_class_and_the_classes_nested_in_it(string target, string[] survivors)
    {
        var owner = new TimerOwner("owner");
        var part = new TimerOwner.Part();
        var stranger = new TimerStranger();
        Timer.SetTimeout(1f, owner.Tick);
        Timer.SetTimeout(1f, new TimerOwner("other owner").Tick);
        Timer.SetTimeout(1f, TimerOwner.Closure("closure"));
        Timer.SetTimeout(1f, TimerOwner.NonCapturing());
        Timer.SetTimeout(1f, part.Tick);
        Timer.SetTimeout(1f, TimerOwner.StaticTick);
        Timer.SetTimeout(1f, stranger.Tick);

        // The cast gives the switch expression the type object, so the cancel-by-object overload
        // is chosen; the arms have no common type otherwise.
        Timer.ClearTimer(target switch
        {
            "owner" => owner,
            "stranger" => stranger,
            _ => (object)part,
        });
        Host.Step(1f);

        Assert.Equal(survivors, TimerOwner.Calls);
    }

    // ---------------------------------------------------------------- records

    [Fact]
    public void A_cleared_record_is_reused_by_the_next_scheduling_call()
    {
        // Clearing puts the record in the pool, and the next scheduling call takes the same
        // instance out. Everything on it must be overwritten: at time 0 an interval of 2 with
        // three calls gives life 2, expiration 2 and count 3.
        Timer.SetTimeout(1f, Nothing);
        var record = Timer.PendingTasks[0];

        Timer.ClearTimers();
        Assert.Empty(Timer.PendingTasks);
        Assert.Equal(1, Timer.PooledCount);

        var tag = Timer.SetInterval(2f, Record, false, 3);

        Assert.Same(record, Timer.PendingTasks[0]);
        Assert.Equal(0, Timer.PooledCount);
        Assert.Equal((tag, 2f, 2f, 3L), (record.tag, record.life, record.expirationTime, record.count));
        Assert.Equal((Action)Record, record.func);
    }

    [Fact]
    public void A_fired_timeout_hands_its_record_to_the_next_one()
    {
        // The record is fetched while its task is still pending, since firing removes it from the
        // list. Finding the same instance again shows that firing, like clearing, returns it to
        // the pool.
        Timer.SetTimeout(0.5f, Nothing);
        var record = Timer.PendingTasks[0];
        Host.Step(0.5f);

        Timer.SetTimeout(1f, Record);

        Assert.Same(record, Timer.PendingTasks[0]);
    }

    [Fact]
    public void GetTimer_hands_out_a_copy_that_does_not_steer_the_task()
    {
        var tag = Timer.SetTimeout(1f, Record);
        var live = Timer.PendingTasks[0];

        var copy = Timer.GetTimer(tag)!;
        Assert.NotSame(live, copy);
        Assert.Equal((live.tag, live.life, live.expirationTime, live.count, live.func), (copy.tag, copy.life, copy.expirationTime, copy.count, copy.func));

        // Were the copy live, this would put the firing off to 100. The timeout still fires at 1,
        // and the second step shows that it does so only once.
        copy.expirationTime = 100f;
        copy.count = 0;
        Host.Step(1f);
        Host.Step(1f);

        Assert.Equal([1f], _times);
        Assert.Null(Timer.GetTimer(tag));
    }

    // ---------------------------------------------------------------- the driving node

    [Fact]
    public void The_first_scheduling_call_creates_one_driving_node_that_survives_scene_loads()
    {
        // The node is made on demand by the first scheduling call, and the second reuses it. After
        // the scene load the same node must still carry both tasks to 1 and 2.
        Assert.Null(Host.Runtime.Scene.FindRoot("TimerNode"));

        Timer.SetTimeout(1f, Record);
        Timer.SetTimeout(2f, Record);

        var timerNode = Assert.Single(Host.Runtime.Scene.Roots);
        Assert.Equal("TimerNode", timerNode.Name);
        Assert.NotNull(timerNode.GetComponent<Timer>());

        Host.Runtime.RegisterScene("Other", _ => { });
        Host.Runtime.LoadScene("Other");
        Host.RunFrames(2, 1f);

        Assert.False(timerNode.IsDestroyed);
        Assert.Equal([1f, 2f], _times);
    }

    /// <summary>
    /// With a destroyed node the pending list is kept: "before" is still due at 1, "after" is
    /// scheduled at 0.5 and due at 1.5, and the one second step to 1.5 fires both. A new game has
    /// its own list, so only "after" fires there.
    /// </summary>
    [Theory]
    [InlineData("a new game started")]
    [InlineData("the node was destroyed")]
    public void A_lost_driving_node_is_made_again_by_the_next_scheduling_call(string loss)
    {
        Timer.SetTimeout(1f, Named("before"));
        var host = Host;
        if (loss == "a new game started")
        {
            host = NewHost();
        }
        else
        {
            Host.Runtime.Scene.FindRoot("TimerNode")!.Destroy();
            Host.Step(0.5f);
        }

        Timer.SetTimeout(1f, Named("after"));
        host.Step(1f);

        Assert.NotNull(host.Runtime.Scene.FindRoot("TimerNode"));

        // A new game starts with no timers: the earlier game's task stays with that game.
        Assert.Equal(loss == "a new game started" ? ["after"] : ["before", "after"], _calls);
    }

    /// <summary>
    /// Schedules a zero timeout from Update and logs in LateUpdate, which places the timer's pass
    /// between the two.
    /// </summary>
    private sealed class FrameProbe : Component
    {
        public List<string> Calls { get; set; } = [];

        protected override void Update()
        {
            Calls.Add("update");
            Timer.SetTimeout(0f, () => Calls.Add("timer"));
        }

        protected override void LateUpdate() => Calls.Add("late");
    }
}
