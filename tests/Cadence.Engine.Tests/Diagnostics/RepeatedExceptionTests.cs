/*
 * Makes the engine meet the same exception frame after frame and checks how the log condenses it.
 * Thrower and ThrowingStep choose by the Place text where to throw; the host catches and logs, and
 * the memory sink keeps what was written. The log's clock is replaced by one that follows the
 * game's frames, so results do not depend on real time. Tests that step no frames therefore run in
 * a single instant. Sink, clock and filter are global and are reset in Dispose.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timing;

namespace Cadence.Engine.Tests.Diagnostics;

/// <summary>
/// One exception thrown every frame, from each place the engine catches and logs them: the log keeps
/// the first few in full, then one count a second, and a last count once it stops.
/// </summary>
public sealed partial class RepeatedExceptionTests : IDisposable
{
    private const int Frames = 600;
    private static readonly DateTime s_start = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly MemoryLogSink _sink = new();
    private readonly HeadlessHost _host;

    public RepeatedExceptionTests()
    {
        Log.Filter = LogType.Log;
        Log.AddSink(_sink);
        // Rethrowing is off so that exceptions end in the log and not in the test. The host must
        // exist before the clock is replaced, because the clock reads its time.
        _host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = false, RandomSeed = 1 });

        // The log's second is the game's: the frames are stepped far faster than they would be played.
        WallClock.Override(() => s_start + TimeSpan.FromSeconds(_host.Runtime.Clock.UnscaledTime));
    }

    public void Dispose()
    {
        // Removing the sink can make the log write counts it still owes, so this comes while the
        // game's clock is in force.
        Log.RemoveSink(_sink);
        WallClock.Override(null);
        Log.Filter = LogType.Log;
    }

    /// <summary>
    /// These texts are compared literally in the two throwing classes and are also the tail of the
    /// exception messages, so they must be changed together.
    /// </summary>
    public static TheoryData<string> Places => ["update", "late update", "routine", "frame step", "posted callback"];

    [Theory]
    [MemberData(nameof(Places))]
    public void A_throw_every_frame_leaves_five_in_full_a_count_a_second_and_a_last_count(string place)
    {
        var thrower = new Node("thrower").AddComponent<Thrower>();
        thrower.Place = place;
        var step = new ThrowingStep(thrower);
        // The step is registered for every place but throws or posts only for the last two; in the
        // other cases it does nothing.
        _host.Runtime.AddFrameStep(FrameStage.EarlyUpdate, step);

        _host.RunFrames(Frames);
        // An empty place matches no branch, so the throwing stops while the frames go on.
        thrower.Place = "";
        // 600 frames last 6.67 s, which is 90 a second, so 180 more give two quiet seconds.
        _host.RunFrames(180);
        Log.Info("after the quiet");

        var entries = _sink.Entries.Where(e => e.Type == LogType.Exception).ToList();
        // Only an entry written in full carries a stack trace, and its lines are recognised by
        // this indented "at".
        var full = entries.Where(e => e.Message.Contains("   at ", StringComparison.Ordinal)).ToList();
        Assert.Equal(ExceptionRepeats.LoggedInFull, full.Count);
        Assert.All(full, e => Assert.Contains("boom from " + place, e.Message, StringComparison.Ordinal));

        var counts = entries.Except(full).Select(e => e.Message).ToList();
        var perSecond = counts.Select(m => PerSecond().Match(m)).Where(m => m.Success).ToList();
        var last = Assert.Single(counts, m => m.Contains("before it stopped", StringComparison.Ordinal));
        // Nothing is left over: an exception entry is full, a count for a second, or the last
        // count.
        Assert.Equal(perSecond.Count + 1, counts.Count);

        // 6.67 s of throwing after the first five: a count for every whole second of it.
        Assert.InRange(perSecond.Count, 5, 7);
        // About 90 throws fall into a second; the range leaves room for where the second's edges
        // lie between frames.
        Assert.All(perSecond, m => Assert.InRange(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 80, 91));
        var lastMatch = Final().Match(last);
        Assert.True(lastMatch.Success, last);
        Assert.Contains("InvalidOperationException: boom from " + place, last, StringComparison.Ordinal);
        // No throw may be lost or counted twice. For example, 5 in full, six counts of 90 and a
        // last one of 55 make 600.
        var told = ExceptionRepeats.LoggedInFull + perSecond.Sum(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)) + int.Parse(lastMatch.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Frames, told);
        Assert.Equal(Frames, int.Parse(lastMatch.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));

        // The last count comes before the line that found it owed.
        Assert.True(_sink.Entries.ToList().FindIndex(e => e.Message == last) < _sink.Entries.ToList().FindIndex(e => e.Message == "after the quiet"));
    }

    [Fact]
    public void Kinds_are_told_apart_by_message_and_the_log_closing_tells_what_is_still_counting()
    {
        // No frame is stepped, so the clock stands still and no count for a second falls due. Of
        // each message's 20, five are written in full and 15 remain to be counted.
        for (var i = 0; i < 20; i++)
        {
            Log.Exception(Thrown("one"));
            Log.Exception(Thrown("two"));
        }

        // Taking the sink out is what makes the log tell the open counts. The sink keeps its
        // entries, and is put back so that Dispose finds it registered.
        Log.RemoveSink(_sink);
        Log.AddSink(_sink);

        var messages = _sink.Messages(LogType.Exception).ToList();
        Assert.Equal(10, messages.Count(m => m.Contains("   at ", StringComparison.Ordinal)));
        Assert.Single(messages, m => m.Contains(": one", StringComparison.Ordinal) && m.EndsWith("repeated 15 more times until the log closed; 20 times in all.", StringComparison.Ordinal));
        Assert.Single(messages, m => m.Contains(": two", StringComparison.Ordinal) && m.EndsWith("repeated 15 more times until the log closed; 20 times in all.", StringComparison.Ordinal));
    }

    [Fact]
    public void Counting_a_repeat_allocates_nothing_beyond_the_exception()
    {
        // The exceptions are made beforehand, so the measurement covers the logging alone.
        var thrown = new Exception[200];
        for (var i = 0; i < thrown.Length; i++)
        {
            thrown[i] = Thrown("same");

            // The throw site is part of the exception that the runtime makes the first time it is
            // asked for (about 100 bytes); what the log adds is measured without it.
            _ = thrown[i].TargetSite;
        }

        // The first five are written in full, which allocates. The next five are already repeats,
        // so that path has been run before the measuring starts.
        for (var i = 0; i < 10; i++)
        {
            Log.Exception(thrown[i]);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        // 190 repeats at one instant: the clock does not move, so no count line is built in
        // between.
        for (var i = 10; i < thrown.Length; i++)
        {
            Log.Exception(thrown[i]);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The exception is really thrown because one that is only created has no stack trace, and the
    /// tests recognise full entries by it.
    /// </summary>
    private static InvalidOperationException Thrown(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException exception)
        {
            return exception;
        }
    }

    /// <summary>
    /// Tied to the end of the message, so the words cannot match in the middle of a stack trace.
    /// </summary>
    [GeneratedRegex(@"repeated (\d+) times in the last second\.$")]
    private static partial Regex PerSecond();

    /// <summary>
    /// The first number is what came since the last count, the second the total. The optional "s"
    /// covers a single remaining repeat.
    /// </summary>
    [GeneratedRegex(@"repeated (\d+) more times? before it stopped; (\d+) times in all\.$")]
    private static partial Regex Final();

    private sealed class Thrower : Component
    {
        public string Place { get; set; } = "";

        protected override void Update()
        {
            if (Place == "update")
            {
                throw new InvalidOperationException("boom from update");
            }

            if (Place == "routine")
            {
                // A routine that throws is over, so a new one is started each frame to throw
                // again.
                StartRoutine(Throwing());
            }
        }

        protected override void LateUpdate()
        {
            if (Place == "late update")
            {
                throw new InvalidOperationException("boom from late update");
            }
        }

        /// <summary>
        /// An iterator's body runs only when the routine is advanced, so the exception arises there
        /// and not in Update. The unreachable yield is what makes it an iterator; without it the
        /// call itself would throw.
        /// </summary>
        private static IEnumerator Throwing()
        {
            throw new InvalidOperationException("boom from routine");
#pragma warning disable CS0162 // a routine needs a yield to be one
            yield break;
#pragma warning restore CS0162
        }
    }

    private sealed class ThrowingStep(Thrower thrower) : IFrameStep
    {
        public void Step()
        {
            if (thrower.Place == "frame step")
            {
                throw new InvalidOperationException("boom from frame step");
            }

            if (thrower.Place == "posted callback")
            {
                // Posting only queues the callback, so the exception comes from the dispatcher
                // when it runs it, not from this step.
                Runtime.Current.Dispatcher.Post(static () => throw new InvalidOperationException("boom from posted callback"));
            }
        }
    }
}
