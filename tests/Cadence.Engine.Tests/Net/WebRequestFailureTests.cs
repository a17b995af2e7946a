/*
 * Drives requests into refused connections, broken answers, timeouts and aborts, and checks that
 * the failure arrives as an ordinary result and not as an exception. The failing cases end in
 * AssertFailed, which holds the shared rules for a failed request. Failures take the same route as
 * answers: the transfer ends first, and the game sees the outcome only in the next host frame,
 * which Deliver checks on both sides. The abort tests cover four moments: before sending, in
 * flight, after arrival but before delivery, and after delivery.
 */
using System.Text;
using Cadence.Engine.Net;
using static Cadence.Engine.Tests.Net.NetTestKit;

namespace Cadence.Engine.Tests.Net;

/// <summary>Every way an exchange can fail ends as a value: done, with a result, code 0 and a one-line error.</summary>
public sealed class WebRequestFailureTests
{
    [Fact]
    public void A_closed_port_is_a_connection_error_with_no_code()
    {
        var host = NewHost();

        var request = Exchange(host, WebRequest.Get($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/config"));

        AssertFailed(request, WebRequestResult.ConnectionError);
        Assert.Contains("refused", request.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void A_broken_answer_is_a_connection_error_with_no_code(string breakage)
    {
        // Garbage has no status line to parse. Truncated sends 5 of the 100 bytes it announces and
        // then closes, so the head is valid and the failure comes while the body is read.
        var reply = breakage == "garbage"
            ? new Reply { Raw = Encoding.ASCII.GetBytes("this is not http\r\n\r\n") }
            : new Reply { Body = Encoding.ASCII.GetBytes("{\"par"), AnnouncedLength = 100 };
        using var server = new LoopbackServer(reply);
        var host = NewHost();

        var request = Exchange(host, WebRequest.Get(server.Url()));

        AssertFailed(request, WebRequestResult.ConnectionError);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_at_the_limit()
    {
        using var server = new LoopbackServer(Reply.Silence);
        var host = NewHost();
        var request = WebRequest.Get(server.Url());
        // Has to be set before sending, and stays far below the kit's 20-second wait, so the
        // request's own limit is what ends the exchange.
        request.TimeoutSeconds = 0.3f;

        Exchange(host, request);

        AssertFailed(request, WebRequestResult.Timeout);
        Assert.Contains("0.3 s", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Abort_in_flight_ends_the_request_as_aborted()
    {
        using var server = new LoopbackServer(Reply.Silence);
        var host = NewHost();
        var request = WebRequest.Get(server.Url());
        var operation = request.Send();
        // Without this the abort could come before the server has read anything, which would not
        // test a request in flight.
        server.WaitForRequest();

        request.Abort();
        // Even an abort is not visible at once: Deliver requires IsDone to be false until the
        // frame has run.
        Deliver(host, operation);

        AssertFailed(request, WebRequestResult.Aborted);
    }

    [Fact]
    public void Abort_before_send_finishes_at_the_next_frame_without_contacting_the_server()
    {
        using var server = new LoopbackServer(Reply.Text(200, "unused"));
        var host = NewHost();
        var request = WebRequest.Get(server.Url());

        // The abort is remembered by the unsent request; Send still returns an operation, which
        // ends as aborted.
        request.Abort();
        Deliver(host, request.Send());

        AssertFailed(request, WebRequestResult.Aborted);
        Assert.Empty(server.Received);
    }

    [Fact]
    public void Abort_after_the_answer_arrived_but_before_the_game_saw_it_still_wins()
    {
        using var server = new LoopbackServer(Reply.Text(200, "late"));
        var host = NewHost();
        var request = WebRequest.Get(server.Url());
        var operation = request.Send();
        WaitForTransfer(operation);

        // The 200 and its body are already here but undelivered; the abort must discard them, so
        // code 0 and empty data are expected.
        request.Abort();
        Deliver(host, operation);

        AssertFailed(request, WebRequestResult.Aborted);
    }

    [Fact]
    public void Abort_after_completion_changes_nothing()
    {
        using var server = new LoopbackServer(Reply.Text(200, "kept"));
        var host = NewHost();
        var request = Exchange(host, WebRequest.Get(server.Url()));

        request.Abort();
        // Gives a result wrongly queued by the late abort a frame in which to show up.
        host.Step();

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("kept", request.Text);
    }

    /// <summary>
    /// Nothing of a partial answer may remain: the code is 0 and the data empty even if a status
    /// line had arrived before the failure.
    /// </summary>
    private static void AssertFailed(WebRequest request, WebRequestResult expected)
    {
        Assert.True(request.IsDone);
        Assert.Equal(expected, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.Data);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.DoesNotContain('\n', request.Error);
    }
}
