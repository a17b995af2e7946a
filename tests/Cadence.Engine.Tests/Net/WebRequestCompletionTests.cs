/*
 * Pins down when, where and how often game code learns that a web request has ended. The tests
 * follow one path: create a host, send, wait for the network side to finish, check that nothing is
 * visible yet, then step the host so that its pump delivers the outcome. The host has to exist
 * before Send, because the outcome goes to the runtime that is current at that moment. Waiting
 * blocks the test thread without running a frame, which is what separates "arrived" from
 * "delivered".
 */
using Cadence.Engine.Net;
using static Cadence.Engine.Tests.Net.NetTestKit;

namespace Cadence.Engine.Tests.Net;

/// <summary>Game code sees a request finish on the main thread, at a frame pump, and nowhere else.</summary>
public sealed class WebRequestCompletionTests
{
    [Fact]
    public void Completed_runs_once_on_the_main_thread_only_at_the_next_pump()
    {
        using var server = new LoopbackServer(Reply.Text(200, "ok"));
        var host = NewHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<(WebRequestOperation Operation, int Thread, bool Done)>();
        var operation = WebRequest.Get(server.Url()).Send();
        operation.Completed += op => calls.Add((op, Environment.CurrentManagedThreadId, op.IsDone));

        // No frame runs while this waits, so an empty list afterwards shows that the network side
        // did not call the handler from its own thread.
        WaitForTransfer(operation);
        Assert.Empty(calls);
        Assert.Equal(WebRequestResult.InProgress, operation.Request.Result);

        host.Step();
        // The extra frames would expose a handler that is called a second time.
        host.RunFrames(3);

        var call = Assert.Single(calls);
        Assert.Same(operation, call.Operation);
        Assert.Equal(mainThread, call.Thread);
        Assert.True(call.Done);
    }

    [Fact]
    public void A_handler_added_after_completion_runs_at_once()
    {
        using var server = new LoopbackServer(Reply.Text(200, "ok"));
        var host = NewHost();
        var operation = Exchange(host, WebRequest.Get(server.Url())).Operation!;
        WebRequestOperation? seen = null;

        // No frame runs after this line, so the handler must be called from within the
        // subscription itself.
        operation.Completed += op => seen = op;

        Assert.Same(operation, seen);
    }

    [Fact]
    public void A_throwing_handler_still_completes_the_task()
    {
        using var server = new LoopbackServer(Reply.Text(200, "ok"));
        var host = NewHost();
        var operation = WebRequest.Get(server.Url()).Send();
        // Taken before completion, so the task is still pending when the handler throws in the
        // delivering frame.
        var task = operation.AsTask();
        operation.Completed += _ => throw new InvalidOperationException("game bug");
        WaitForTransfer(operation);

        // The test host is created with RethrowExceptions, so the handler's exception comes out of
        // Step instead of being kept inside the engine.
        Assert.Throws<InvalidOperationException>(() => host.Step());

        Assert.True(operation.IsDone);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Awaiting_game_code_resumes_on_the_main_thread_in_the_delivering_frame()
    {
        // A 404 shows that an HTTP error does not fault the awaited task; game code has to look at
        // Result.
        using var server = new LoopbackServer(Reply.Text(404, "gone"));
        var host = NewHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var operation = WebRequest.Get(server.Url()).Send();
        var resumedThread = -1;
        var resumedFrame = -1L;

        async Task FetchConfigAsync()
        {
            await operation.AsTask();
            resumedThread = Environment.CurrentManagedThreadId;
            resumedFrame = host.FrameCount;
        }

        // Runs on this thread up to the await, so the continuation is registered before the frame
        // that delivers the answer.
        var game = FetchConfigAsync();
        WaitForTransfer(operation);
        Assert.False(game.IsCompleted);

        host.Step();

        // Already complete when Step returns, so the continuation ran inside the frame and was not
        // posted for later.
        Assert.True(game.IsCompletedSuccessfully);
        Assert.Equal(mainThread, resumedThread);
        Assert.Equal(host.FrameCount, resumedFrame);
        Assert.Equal(WebRequestResult.ProtocolError, operation.Request.Result);
    }

    [Fact]
    public void AsTask_hands_out_one_task_and_a_finished_one_after_completion()
    {
        using var server = new LoopbackServer(Reply.Text(200, "ok"));
        var host = NewHost();
        var operation = WebRequest.Get(server.Url()).Send();

        var first = operation.AsTask();
        // The same task is required only while the request is in flight; after completion it is
        // enough that the returned task is finished.
        Assert.Same(first, operation.AsTask());
        Deliver(host, operation);

        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(operation.AsTask().IsCompletedSuccessfully);
    }

    [Fact]
    public void The_answer_goes_to_the_runtime_that_was_current_at_send_and_only_to_it()
    {
        using var server = new LoopbackServer(Reply.Text(200, "ok"));
        var sender = NewHost();
        var operation = WebRequest.Get(server.Url()).Send();
        // Becomes the current runtime while the request is in flight; its frames must not deliver
        // an answer that belongs to the sender.
        var later = NewHost();
        WaitForTransfer(operation);

        later.RunFrames(3);

        Assert.False(operation.IsDone);
        // The answer is still waiting in the sender's own queue, neither lost nor taken by the
        // other runtime.
        Assert.Equal(1, sender.Runtime.Dispatcher.PendingCount);
        sender.Step();
        Assert.True(operation.IsDone);
    }

    [Fact]
    public void Progress_goes_from_zero_to_one_at_completion()
    {
        using var server = new LoopbackServer(Reply.Text(200, new string('n', 50_000)));
        var host = NewHost();
        var operation = WebRequest.Get(server.Url()).Send();

        // How far the transfer has come here depends on timing, so only the range is checked.
        Assert.InRange(operation.Progress, 0f, 0.99f);
        WaitForTransfer(operation);
        // The whole body has arrived, yet progress stays below 1 until the pump has delivered it.
        Assert.InRange(operation.Progress, 0f, 0.99f);
        Deliver(host, operation);

        Assert.Equal(1f, operation.Progress);
    }
}
