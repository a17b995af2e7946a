/*
 * Checks how a web request honours MaxResponseBytes, using answers from a loopback server. Each
 * test starts a server with one prepared reply, creates a host and a GET request, runs them
 * through Exchange and then reads the outcome off the request. A limit of the test's own is set
 * before the exchange, and it applies to the bytes as they arrive, because the client does not
 * unpack them.
 */
using System.IO.Compression;
using Cadence.Engine.Net;
using static Cadence.Engine.Tests.Net.NetTestKit;

namespace Cadence.Engine.Tests.Net;

public sealed class WebResponseLimitTests
{
    private const int Limit = 64 * 1024;

    private static readonly byte[] s_over = new byte[Limit + 1];

    /// <summary>
    /// The raw reply has no Content-Length, so its size only shows while it is being read. The 500
    /// reply checks that the limit holds for error pages too.
    /// </summary>
    private static readonly Dictionary<string, Reply> s_oversized = new()
    {
        ["announced"] = new Reply { Body = s_over },
        ["unannounced, read until the server closes"] = new Reply { Raw = [.. "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8, .. s_over] },
        ["an error page"] = new Reply { Status = 500, Body = s_over },
    };

    public static TheoryData<string> OversizedAnswers => [.. s_oversized.Keys];

    [Theory]
    [MemberData(nameof(OversizedAnswers))]
    public void A_body_over_the_limit_is_a_failed_request_with_no_part_of_it_kept(string situation)
    {
        using var server = new LoopbackServer(s_oversized[situation]);
        var host = NewHost();
        var request = WebRequest.Get(server.Url());
        request.MaxResponseBytes = Limit;

        Exchange(host, request);

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        // The code stays 0 even where the server answered 500.
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.Data);
        Assert.Equal("", request.Text);
        Assert.Contains($"more than {Limit} bytes", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_body_at_the_limit_and_the_default_limit_are_read()
    {
        using var server = new LoopbackServer(new Reply { Body = new byte[Limit] });
        var host = NewHost();
        var request = WebRequest.Get(server.Url());
        request.MaxResponseBytes = Limit;

        Exchange(host, request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(Limit, request.Data.Length);
        Assert.Equal(1 << 20, WebRequest.Get(server.Url()).MaxResponseBytes);
        Assert.Throws<ArgumentOutOfRangeException>(() => WebRequest.Get(server.Url()).MaxResponseBytes = -1);
    }

    // Sixteen megabytes of zeros pack into a few kilobytes; unpacked on the way in, they would pass
    // any limit on what arrives.
    [Fact]
    public void A_compressed_answer_is_neither_asked_for_nor_unpacked()
    {
        using var packed = new MemoryStream();
        // The gzip stream is disposed before packed is read, because its last bytes are only
        // written then; leaveOpen keeps packed usable afterwards.
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(new byte[16 << 20]);
        }

        using var server = new LoopbackServer(new Reply { Body = packed.ToArray(), Headers = Reply.Pairs("Content-Encoding", "gzip") });
        var host = NewHost();

        var request = Exchange(host, WebRequest.Get(server.Url()));

        Assert.Equal(WebRequestResult.Success, request.Result);
        // Unpacked, the body would be 16,777,216 bytes, well past the default limit of 1,048,576.
        Assert.Equal(packed.ToArray(), request.Data);
        Assert.Null(Assert.Single(server.Received).Header("Accept-Encoding"));
    }
}
