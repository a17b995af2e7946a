/*
 * Checks how the runtime's dispatcher hands work to the thread that steps the host. Posting only
 * queues; a frame then pumps the queue before components update, and whatever is posted during
 * that pump waits for the next frame. Await continuations take the same route once the host's
 * synchronization context is installed.
 */
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Threading;

public sealed class DispatcherTests
{
    private sealed class Recorder : Component
    {
        public List<string> Journal { get; } = [];

        protected override void Update() => Journal.Add("update");
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_before_the_updates()
    {
        var host = TestHost.Create();
        var recorder = new Node("r").AddComponent<Recorder>();
        var mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has id -1, so it means "not run yet".
        var ranOn = -1;

        var worker = new Thread(() => host.Runtime.Dispatcher.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            recorder.Journal.Add("posted");
        }));
        worker.Start();
        // Joining guarantees the post has happened, so the next assertion shows that it queued the
        // work and did not run it.
        worker.Join();
        Assert.Equal(-1, ranOn);

        host.Step();

        Assert.Equal(mainThread, ranOn);
        Assert.Equal(["posted", "update"], recorder.Journal);
    }

    [Fact]
    public void Work_posted_while_pumping_waits_for_the_next_frame()
    {
        var host = TestHost.Create();
        var calls = 0;
        void Again()
        {
            calls++;
            // Each run queues its successor. A pump that drained until empty would never return;
            // one run per frame gives exactly 3.
            host.Runtime.Dispatcher.Post(Again);
        }

        host.Runtime.Dispatcher.Post(Again);
        host.RunFrames(3);

        Assert.Equal(3, calls);
    }

    [Fact]
    public void Await_continuations_resume_on_the_main_thread_through_the_pump()
    {
        var host = TestHost.Create();
        var previous = SynchronizationContext.Current;
        // Must precede Body, because await captures the context current at that moment.
        host.InstallSynchronizationContext();
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;

        async Task Body()
        {
            await Task.Run(() => { }).ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
        }

        try
        {
            var task = Body();
            Assert.Equal(-1, resumedOn);

            // The pool finishes the inner task on its own time; the continuation waits for a pump.
            while (host.Runtime.Dispatcher.PendingCount == 0 && !task.IsCompleted)
            {
                // Yields without stepping the host, so the queued continuation cannot run inside
                // this loop.
                Thread.Yield();
            }

            Assert.Equal(-1, resumedOn);
            host.Step();
            Assert.Equal(mainThread, resumedOn);
        }
        finally
        {
            // The context belongs to the thread and would otherwise outlive this test, sending
            // later continuations to this host.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
