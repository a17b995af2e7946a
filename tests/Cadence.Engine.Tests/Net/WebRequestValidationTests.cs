/*
 * Checks the rules applied while a request is being built: which addresses, header names, header
 * values and time limits are accepted. Most tests need neither a server nor a host, because the
 * factories and setters throw on the offending call itself. The exception type tells the kinds of
 * mistake apart: ArgumentException for a bad value, ArgumentOutOfRangeException for a bad limit,
 * and InvalidOperationException for a call that does not fit the request's state. Assert.Throws
 * matches the exact type, so changing one of them breaks these tests.
 */
using Cadence.Engine.Net;
using static Cadence.Engine.Tests.Net.NetTestKit;

namespace Cadence.Engine.Tests.Net;

/// <summary>Mistakes in how a request is built are caught where they are made, before anything is sent.</summary>
public sealed class WebRequestValidationTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("ftp://cdn.example.com/config.json")]
    [InlineData("ws://127.0.0.1/socket")]
    [InlineData("javascript:alert(1)")]
    [InlineData("config.json")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_accepted(string url)
    {
        Assert.Throws<ArgumentException>(() => WebRequest.Get(url));
        Assert.Throws<ArgumentException>(() => WebRequest.Post(url, "{}"));
        Assert.Throws<ArgumentException>(() => WebRequest.Post(url, new byte[] { 1 }));
        // AddressProblem reports the same refusal as text without throwing.
        Assert.Contains("not an http or https address", WebRequest.AddressProblem(url), StringComparison.Ordinal);
    }

    /// <summary>
    /// The second row has an upper-case scheme: it is accepted, and Url returns the address as
    /// written, not normalised.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/config", "GET")]
    [InlineData("HTTPS://config.example.com/v1?x=1", "GET")]
    public void Http_and_https_addresses_make_a_request(string url, string method)
    {
        var request = WebRequest.Get(url);

        Assert.Equal(url, request.Url);
        Assert.Equal(method, request.Method);
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/config", true)]
    [InlineData("http://127.45.6.7/config", true)]
    [InlineData("http://[::1]:5000/config", true)]
    [InlineData("http://LocalHost/config", true)]
    [InlineData("https://config.example.com/v1", true)]
    [InlineData("http://config.example.com/v1", false)]
    [InlineData("http://128.0.0.1/config", false)]
    [InlineData("http://192.168.1.10/config", false)]
    [InlineData("http://[::2]/config", false)]
    [InlineData("http://localhost.example.com/config", false)]
    public void Plain_http_reaches_this_machine_only(string url, bool allowed)
    {
        // Null means that the address has no problem.
        Assert.Equal(allowed, WebRequest.AddressProblem(url) is null);
        if (allowed)
        {
            Assert.Equal(url, WebRequest.Get(url).Url);
            return;
        }

        Assert.Contains("plain http", WebRequest.AddressProblem(url), StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => WebRequest.Get(url));
        Assert.Throws<ArgumentException>(() => WebRequest.Post(url, "{}"));
    }

    /// <summary>
    /// The first six are not valid header names. The last three are valid, but describe the
    /// connection or the body's framing, which the transport fills in itself.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("X Signature")]
    [InlineData("X-Signature\r\nX-Injected")]
    [InlineData("X-Signature\n")]
    [InlineData("X-Signature:")]
    [InlineData("Sïgnature")]
    [InlineData("Host")]
    [InlineData("content-length")]
    [InlineData("Transfer-Encoding")]
    public void Bad_or_transport_owned_header_names_are_refused(string name)
    {
        // A request with a body, so that content-length is refused for its name and not because
        // there is no body, which throws a different exception.
        var request = WebRequest.Post("http://127.0.0.1/device", "{}");

        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, "value"));
        // Looking up an invalid name gives null instead of throwing, and shows that the refused
        // header was not stored.
        Assert.Null(request.GetRequestHeader(name));
    }

    [Theory]
    [InlineData("sig\r\nX-Injected: 1")]
    [InlineData("sig\nX-Injected: 1")]
    [InlineData("sig\r")]
    [InlineData("nul\0")]
    [InlineData("café")]
    public void Header_values_with_line_breaks_or_non_printable_characters_are_refused(string value)
    {
        var request = WebRequest.Get("http://127.0.0.1/config");

        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X-Signature", value));
        // The content type passed to Post becomes a header too, so it has to obey the same rule.
        Assert.Throws<ArgumentException>(() => WebRequest.Post("http://127.0.0.1/device", "{}", value));
    }

    [Fact]
    public void A_header_set_again_replaces_the_first_whatever_its_case()
    {
        var request = WebRequest.Get("http://127.0.0.1/config");

        request.SetRequestHeader("X-Client", "a");
        // The tab is deliberate: it is allowed inside a value, unlike the control characters
        // refused above.
        request.SetRequestHeader("x-client", "b\tc");

        Assert.Equal("b\tc", request.GetRequestHeader("X-CLIENT"));
    }

    [Fact]
    public void A_body_header_on_a_request_without_a_body_is_refused()
    {
        var request = WebRequest.Get("http://127.0.0.1/config");

        // The name and value are fine in themselves; the request has no body for them to describe,
        // hence InvalidOperationException.
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("Content-Type", "application/json"));
    }

    /// <summary>
    /// NaN needs a row of its own because every ordering comparison with it is false, so a plain
    /// "less than zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_undefined_time_limit_is_refused(float seconds)
    {
        var request = WebRequest.Get("http://127.0.0.1/config");

        Assert.Throws<ArgumentOutOfRangeException>(() => request.TimeoutSeconds = seconds);
    }

    [Fact]
    public void A_sent_request_cannot_be_changed_or_sent_again()
    {
        using var server = new LoopbackServer(Reply.Text(200, "ok"));
        var host = NewHost();
        var request = WebRequest.Get(server.Url());
        // The request is sent and finished here, so the checks below show that it stays locked
        // after completion and cannot be reused.
        Deliver(host, request.Send());

        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
        Assert.Throws<InvalidOperationException>(() => request.TimeoutSeconds = 5);
    }
}
