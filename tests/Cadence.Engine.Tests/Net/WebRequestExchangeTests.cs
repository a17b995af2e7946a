/*
 * Checks what a request puts on the wire and what it makes of the answer, for exchanges in which
 * the server does reply. A test scripts a LoopbackServer with a fixed Reply or a responder
 * function, runs the exchange through NetTestKit.Exchange, and then looks at both ends: the
 * request's result, code, text and headers, and the server's Received list. Send, wait and the
 * delivering frame all happen inside Exchange, so the properties can be read as soon as it
 * returns. The host is created before sending because it supplies the runtime that delivers the
 * answer.
 */
using System.Text;
using Cadence.Engine.Net;
using static Cadence.Engine.Tests.Net.NetTestKit;

namespace Cadence.Engine.Tests.Net;

public sealed class WebRequestExchangeTests
{
    [Fact]
    public void Get_reads_status_body_and_headers_of_the_answer()
    {
        using var server = new LoopbackServer(Reply.Text(200, "{\"bpmScale\":1.5}", "Content-Type", "application/json", "X-Config-Revision", "42"));
        var host = NewHost();

        var request = Exchange(host, WebRequest.Get(server.Url("/config?platform=desktop")));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("{\"bpmScale\":1.5}", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("{\"bpmScale\":1.5}"), request.Data);
        // Asked for in another case than it was sent in, so the lookup has to ignore case.
        Assert.Equal("42", request.GetResponseHeader("x-config-revision"));
        Assert.Equal("application/json", request.GetResponseHeader("Content-Type"));
        Assert.Null(request.GetResponseHeader("X-Missing"));
        Assert.Equal(1f, request.Operation!.Progress);
        var received = Assert.Single(server.Received);
        Assert.Equal("GET", received.Method);
        Assert.Equal("/config?platform=desktop", received.Target);
    }

    [Fact]
    public void An_answer_without_a_body_is_empty_text_and_data()
    {
        using var server = new LoopbackServer(new Reply { Status = 204 });
        var host = NewHost();

        var request = Exchange(host, WebRequest.Get(server.Url()));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(204, request.ResponseCode);
        // Empty rather than null, so callers can read Data and Text without a null check.
        Assert.Empty(request.Data);
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Post_sends_the_body_its_content_type_and_custom_headers(bool asBytes)
    {
        // The accented letters take two bytes each in UTF-8, so a wrong encoding or a length
        // counted in characters would show.
        const string body = "{\"device\":\"desk-01\",\"gpu\":\"été\"}";
        // Echoes the body and two headers back, so one exchange checks both directions; a missing
        // header is echoed as an empty value.
        using var server = new LoopbackServer(r => Reply.Text(200, r.BodyText, "X-Echo-Content-Type", r.Header("Content-Type") ?? "", "X-Echo-Signature", r.Header("X-Device-Signature") ?? ""));
        var host = NewHost();
        // The string overload is given no content type, yet the same application/json is expected
        // from both branches, which pins its default.
        var request = asBytes
            ? WebRequest.Post(server.Url("/device"), Encoding.UTF8.GetBytes(body), "application/json")
            : WebRequest.Post(server.Url("/device"), body);
        request.SetRequestHeader("X-Device-Signature", "sha256=0a1b2c");

        Exchange(host, request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(body, request.Text);
        Assert.Equal("application/json", request.GetResponseHeader("X-Echo-Content-Type"));
        Assert.Equal("sha256=0a1b2c", request.GetResponseHeader("X-Echo-Signature"));
        var received = Assert.Single(server.Received);
        Assert.Equal("POST", received.Method);
        Assert.Equal(Encoding.UTF8.GetBytes(body), received.Body);
    }

    /// <summary>
    /// The rows are: the factory's type is used, an empty type sends no header at all, and an
    /// explicit header beats the factory's type.
    /// </summary>
    [Theory]
    [InlineData("text/plain", null, "text/plain")]
    [InlineData("", null, null)]
    [InlineData("application/json", "application/vnd.cadence+json", "application/vnd.cadence+json")]
    public void Post_content_type_comes_from_the_factory_unless_a_header_overrides_it(string factoryType, string? headerType, string? expected)
    {
        using var server = new LoopbackServer(Reply.Text(200, ""));
        var host = NewHost();
        var request = WebRequest.Post(server.Url(), "x", factoryType);
        if (headerType is not null)
        {
            // Written in lower case on purpose: it must replace the factory's Content-Type, not
            // add a second one.
            request.SetRequestHeader("content-type", headerType);
        }

        Exchange(host, request);

        // Header returns null for an absent header, so a null expectation means that nothing was
        // sent.
        Assert.Equal(expected, Assert.Single(server.Received).Header("Content-Type"));
    }

    [Fact]
    public void A_bytes_body_is_copied_so_later_changes_do_not_reach_the_wire()
    {
        using var server = new LoopbackServer(Reply.Text(200, ""));
        var host = NewHost();
        var body = new byte[] { 1, 2, 3 };
        var request = WebRequest.Post(server.Url(), body);
        // Changed between building and sending, so the server sees the 1 only if Post took its own
        // copy.
        body[0] = 9;

        Exchange(host, request);

        var received = Assert.Single(server.Received);
        Assert.Equal(new byte[] { 1, 2, 3 }, received.Body);
        // No type was passed, so this is the default of the bytes overload.
        Assert.Equal("application/octet-stream", received.Header("Content-Type"));
    }

    [Theory]
    [InlineData(400)]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(503)]
    public void A_status_of_400_or_more_is_a_protocol_error_that_keeps_code_and_body(int status)
    {
        using var server = new LoopbackServer(Reply.Text(status, "{\"reason\":\"maintenance\"}"));
        var host = NewHost();

        var request = Exchange(host, WebRequest.Get(server.Url()));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(status, request.ResponseCode);
        // Only the start is fixed; the wording after the code is free to change.
        Assert.StartsWith($"HTTP {status}", request.Error, StringComparison.Ordinal);
        Assert.Equal("{\"reason\":\"maintenance\"}", request.Text);
    }

    [Fact]
    public void A_redirect_is_followed_to_the_answer()
    {
        // The Location is relative, so the client has to resolve it against the address it just
        // asked.
        using var server = new LoopbackServer(r => r.Target == "/old" ? Reply.Redirect("/new") : Reply.Text(200, "moved"));
        var host = NewHost();

        var request = Exchange(host, WebRequest.Get(server.Url("/old")));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("moved", request.Text);
        Assert.Equal(["/old", "/new"], server.Received.Select(r => r.Target));
    }

    [Fact]
    public void Endless_redirects_stop_at_the_limit_as_a_protocol_error()
    {
        // Each target is new (/loop, /loopx, /loopxx), so recognising a repeated address would not
        // end this; only a count can.
        using var server = new LoopbackServer(r => Reply.Redirect(r.Target + "x"));
        var host = NewHost();

        var request = Exchange(host, WebRequest.Get(server.Url("/loop")));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        // The code of the last redirect is kept, since that was the final answer received.
        Assert.Equal(302, request.ResponseCode);
        Assert.Contains("redirects", request.Error, StringComparison.Ordinal);
        // The first request plus one for each redirect followed. The total must stay within the 16
        // connections the loopback server accepts, which matters if the limit is raised.
        Assert.Equal(WebClientPool.MaxRedirects + 1, server.Received.Count);
    }

    /// <summary>
    /// E9 alone is é in ISO-8859-1 but broken UTF-8, so the first row proves that the charset is
    /// used. EF BB BF and FF FE are byte order marks that must not end up in the text. An unknown
    /// or missing charset falls back to UTF-8.
    /// </summary>
    [Theory]
    [InlineData("text/plain; charset=iso-8859-1", "E9 74 E9", "été")]
    [InlineData("text/plain; charset=\"utf-8\"", "C3 A9 74 C3 A9", "été")]
    [InlineData("application/json", "EF BB BF 7B 7D", "{}")]
    [InlineData("text/plain; charset=utf-16le", "FF FE 41 00 42 00", "AB")]
    [InlineData("text/plain; charset=no-such-charset", "C3 A9", "é")]
    [InlineData(null, "C3 A9", "é")]
    public void Text_is_decoded_by_the_charset_and_drops_a_byte_order_mark(string? contentType, string hexBody, string expected)
    {
        // A null type leaves the header out altogether instead of sending it empty.
        var headers = contentType is null ? [] : Reply.Pairs("Content-Type", contentType);
        // The spaces only make the rows readable; FromHexString does not accept them.
        using var server = new LoopbackServer(new Reply { Body = Convert.FromHexString(hexBody.Replace(" ", "", StringComparison.Ordinal)), Headers = headers });
        var host = NewHost();

        var request = Exchange(host, WebRequest.Get(server.Url()));

        Assert.Equal(expected, request.Text);
    }
}
