/*
 * Exercises NetworkController's get and post against loopback servers that misbehave in set ways:
 * error statuses, broken or cut-off answers, silence, slow or oversized bodies. OnlineBed runs the
 * requests and gathers the logged errors, and the server records what it received, so a test can
 * check the result, the log and the number of attempts together. Get and post both try at most
 * twice. Get answers with text, empty on failure, while post also needs a code of 200 inside the
 * answer.
 */
using System.Text;
using Cadence.Engine.Tests.Net;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Sdk;

public sealed class NetworkControllerTests : IDisposable
{
    /// <summary>
    /// Logged when an attempt yields no complete answer, whatever the cause; an attempt with a
    /// wrong status logs its code instead.
    /// </summary>
    private const string NoNetwork = "请求配置失败，请检查网络！";

    private readonly OnlineBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // Each situation's answers to the first and second attempt.
    private static readonly Dictionary<string, Reply[]> s_servers = new()
    {
        ["200 at once"] = [Reply.Text(200, "{\"code\":200}")],
        ["500 then 200"] = [Reply.Text(500, "oops"), Reply.Text(200, "second")],
        ["404 twice"] = [Reply.Text(404, "no"), Reply.Text(404, "no")],
        ["201 is not 200"] = [Reply.Text(201, "made"), Reply.Text(201, "made")],
        ["hang-up, then 200"] = [new Reply { Raw = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-") }, Reply.Text(200, "back")],
        ["garbage twice"] = [new Reply { Raw = Encoding.ASCII.GetBytes("not http at all\r\n\r\n") }, new Reply { Raw = Encoding.ASCII.GetBytes("{}") }],
        ["cut-off body, then 200"] = [new Reply { Body = Encoding.ASCII.GetBytes("{\"co"), AnnouncedLength = 90 }, Reply.Text(200, "whole")],
        ["silence twice"] = [Reply.Silence, Reply.Silence],
        ["body slower than the limit, then 200"] = [Reply.Text(200, "slow body") with { PauseMidBody = TimeSpan.FromSeconds(4) }, Reply.Text(200, "quick")],
        ["slow body within the limit"] = [Reply.Text(200, "slow body") with { PauseMidBody = TimeSpan.FromMilliseconds(30) }],
        ["200 with an empty body"] = [Reply.Text(200, "")],
        ["post: 500 then taken"] = [Reply.Text(500, ""), Reply.Text(200, "{\"code\":\"200\"}")],
        ["post: answered but refused"] = [Reply.Text(200, "{\"code\":403,\"message\":\"bad sign\"}")],
    };

    /// <summary>
    /// Columns are a key into s_servers, the expected text and the errors in order, one for each
    /// failed attempt. An empty 200 gives the same text as a failure, and only the empty error list
    /// tells them apart. The slow-body rows place the time limit between 30 milliseconds and 4
    /// seconds.
    /// </summary>
    public static TheoryData<string, string, string[]> GetAnswers => new()
    {
        { "200 at once", "{\"code\":200}", [] },
        { "500 then 200", "second", ["请求配置失败，responseCode:500"] },
        { "404 twice", "", ["请求配置失败，responseCode:404", "请求配置失败，responseCode:404"] },
        { "201 is not 200", "", ["请求配置失败，responseCode:201", "请求配置失败，responseCode:201"] },
        { "hang-up, then 200", "back", [NoNetwork] },
        { "garbage twice", "", [NoNetwork, NoNetwork] },
        { "cut-off body, then 200", "whole", [NoNetwork] },
        { "silence twice", "", [NoNetwork, NoNetwork] },
        { "body slower than the limit, then 200", "quick", [NoNetwork] },
        { "slow body within the limit", "slow body", [] },
        { "200 with an empty body", "", [] },
    };

    [Theory]
    [MemberData(nameof(GetAnswers))]
    public void Get_answers_the_first_body_of_status_200_within_two_attempts_and_logs_each_failed_one(string situation, string body, string[] errors)
    {
        var replies = s_servers[situation];
        using var server = _bed.Serve(replies);

        var text = _bed.Run(NetworkController.Get(server.Url("/config")));

        Assert.Equal(body, text);
        Assert.Equal(errors, _bed.Errors);
        // The tables prepare exactly as many replies as attempts are expected, so a success at
        // once must leave a single request.
        Assert.Equal(Math.Min(replies.Length, 2), server.Received.Count);
        Assert.All(server.Received, r => Assert.Equal("GET /config", r.Method + " " + r.Target));
    }

    // The configuration is a few kilobytes; an answer past the settings' limit is a failed attempt,
    // never a part of it handed on. Null keeps the settings' default.
    [Theory]
    [InlineData(2048, 2048, true)]
    [InlineData(2048, 2049, false)]
    [InlineData(null, 1 << 20, true)]
    [InlineData(null, (1 << 20) + 1, false)]
    public void An_answer_over_the_settings_size_limit_is_a_failed_attempt(int? limit, int size, bool read)
    {
        // The limit itself is still allowed: 2048 bytes pass and 2049 fail. The default is 1 <<
        // 20, which is 1,048,576 bytes.
        var settings = new GameSettings();
        _bed.Use(limit is { } bytes ? settings with { WebResponseLimitBytes = bytes } : settings);
        // This text is not a JSON envelope, so the post below reports failure even when its body
        // is read in full.
        var body = new string('a', size);
        using var server = new LoopbackServer(Reply.Text(200, body));

        var text = _bed.Run(NetworkController.Get(server.Url("/config")));
        var (posted, answer) = _bed.Post(server.Url("/upload"), "{}");

        Assert.Equal(read ? body : "", text);
        Assert.Equal(read ? body : "", answer);
        Assert.False(posted);
        // A readable answer costs one get and one post, 2 requests; an oversized one makes both
        // try twice, 4 in all.
        Assert.Equal(read ? 2 : 4, server.Received.Count);
        Assert.Equal(read ? 0 : 2, _bed.Errors.Count(e => e == NoNetwork));
        // An oversized answer is logged with result 0, although the server sent status 200.
        Assert.Equal(read ? 0 : 2, _bed.Errors.Count(e => e == "post request error,result:0"));
    }

    [Fact]
    public void A_closed_port_is_tried_twice_and_answers_nothing()
    {
        // Nothing listens there, so the connection itself fails, and that uses up an attempt like
        // any other failure.
        var text = _bed.Run(NetworkController.Get($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/config"));

        Assert.Equal("", text);
        Assert.Equal([NoNetwork, NoNetwork], _bed.Errors);
    }

    [Theory]
    [InlineData("\\u4e2d", "中")]
    [InlineData("{\"configValue\":\"\\u0035\\u0030,50\"}", "{\"configValue\":\"50,50\"}")]
    [InlineData("a\\nb\\tc\\\\d\\\"e\\/f", "a\nb\tc\\d\"e/f")]
    [InlineData("\\uD83C\\uDFB5 \\x41", "🎵 A")]
    [InlineData("odd \\q \\u12 end\\", "odd \\q \\u12 end\\")]
    public void A_body_is_handed_on_with_its_escapes_replaced(string sent, string received)
    {
        using var server = new LoopbackServer(Reply.Text(200, sent));

        Assert.Equal(received, _bed.Run(NetworkController.Get(server.Url())));
    }

    [Fact]
    public void Plain_http_to_another_machine_is_refused_without_an_attempt()
    {
        // 192.0.2.0/24 is kept for documentation and never routed.
        const string Url = "http://192.0.2.7/api/config";

        Assert.Equal("", _bed.Run(NetworkController.Get(Url)));
        var (success, text) = _bed.Post(Url, "{}");

        Assert.False(success);
        Assert.Equal("", text);
        var errors = _bed.Errors.ToList();
        // One refusal comes from the get and one from the post, each naming the address.
        Assert.Equal(2, errors.Count(e => e.Contains("plain http", StringComparison.Ordinal) && e.Contains(Url, StringComparison.Ordinal)));
        // Neither per-attempt message may appear, which shows that the refusal comes before any
        // try.
        Assert.DoesNotContain(errors, e => e.StartsWith("请求配置失败", StringComparison.Ordinal) || e.StartsWith("post request error", StringComparison.Ordinal));
        // The post still logs its closing error, with nothing after "res:" because there was no
        // answer.
        Assert.Contains("post error,url:" + Url + ",res:", errors);
    }

    [Fact]
    public void A_post_sends_its_body_as_utf8_json_with_the_callers_headers_in_order()
    {
        using var server = new LoopbackServer(Reply.Text(200, "{\"code\":200,\"data\":\"ok\",\"message\":\"\\u6210\"}"));
        var headers = new Dictionary<string, string> { ["X-Sign"] = "abc123", ["X-Time"] = "1700000000", ["Accept"] = "application/json" };

        var (success, text) = _bed.Post(server.Url("/device"), "{\"name\":\"Cadence ♪\"}", headers);

        Assert.True(success);
        Assert.Equal("{\"code\":200,\"data\":\"ok\",\"message\":\"成\"}", text);
        var received = Assert.Single(server.Received);
        Assert.Equal("POST", received.Method);
        // The note sign isn't ASCII, so it survives only if both ends use UTF-8.
        Assert.Equal("{\"name\":\"Cadence ♪\"}", received.BodyText);
        Assert.Equal("application/json;charset=utf-8", received.Header("Content-Type"));
        Assert.Equal(["abc123", "1700000000", "application/json"], new[] { "X-Sign", "X-Time", "Accept" }.Select(name => received.Header(name) ?? ""));
        Assert.Empty(_bed.Errors);
    }

    /// <summary>
    /// Columns are the situation, the expected success and the errors in order. A 500 is tried
    /// again, but a 200 carrying code 403 is an answer and is not: it logs just the closing error.
    /// Silence logs result 0 for each try and then the closing error with an empty answer.
    /// </summary>
    public static TheoryData<string, bool, string[]> PostAnswers => new()
    {
        { "post: 500 then taken", true, ["post request error,result:500"] },
        { "post: answered but refused", false, ["post error,url:{url},res:{\"code\":403,\"message\":\"bad sign\"}"] },
        { "silence twice", false, ["post request error,result:0", "post request error,result:0", "post error,url:{url},res:"] },
    };

    [Theory]
    [MemberData(nameof(PostAnswers))]
    public void A_post_succeeds_only_with_status_200_and_a_code_of_200(string situation, bool success, string[] errors)
    {
        using var server = _bed.Serve(s_servers[situation]);

        var (succeeded, _) = _bed.Post(server.Url("/upload"), "{}");

        Assert.Equal(success, succeeded);
        // The server's port is known only while it runs, so the table holds a {url} mark that is
        // filled in here.
        Assert.Equal(errors.Select(e => e.Replace("{url}", server.Url("/upload"), StringComparison.Ordinal)), _bed.Errors);
    }

    [Fact]
    public void A_header_that_cannot_be_sent_ends_the_post_unsent_with_one_callback()
    {
        using var server = new LoopbackServer(Reply.Text(200, "{\"code\":200}"));

        // In HTTP a line break ends a header, so this value can't travel as one; the post must
        // fail before anything is sent.
        var (success, _) = _bed.Post(server.Url(), "{}", new Dictionary<string, string> { ["X-Note"] = "line\r\nX-Injected: 1" });

        Assert.False(success);
        Assert.Empty(server.Received);
    }

    [Fact]
    public void A_post_from_another_thread_starts_on_the_main_thread_and_calls_back_there()
    {
        using var server = new LoopbackServer(Reply.Text(200, "{\"code\":200}"));
        var dispatcher = _bed.Host.Runtime.Dispatcher;
        var done = new TaskCompletionSource<bool>();
        // Written in the callback before SetResult, so it is already set when the wait on the task
        // ends.
        var onMain = false;

        // Post has to return without waiting for the answer. The main thread sits in Join and
        // starts running work only in _bed.Run, so a Post that waited would hang here.
        var caller = new Thread(() => NetworkController.Post(server.Url(), "{}", null, (success, _) =>
        {
            onMain = dispatcher.IsMainThread;
            // SetResult throws if called twice, so a second callback would not pass unnoticed.
            done.SetResult(success);
        }));
        caller.Start();
        caller.Join();

        Assert.True(_bed.Run(done.Task));
        Assert.True(onMain);
    }

    /// <summary>
    /// Columns are the text, then the expected code, data, message and whether a warning is logged.
    /// A number in quotes counts as a code, and an object under data comes back as its JSON text. A
    /// null code and an empty text give 0 quietly; a fraction, a word, an array or HTML gives 0
    /// with a warning.
    /// </summary>
    public static TheoryData<string, int, string?, string?, bool> Envelopes => new()
    {
        { "{\"code\":200,\"data\":\"d\",\"message\":\"m\",\"extra\":[1]}", 200, "d", "m", false },
        { "{\"code\":\"200\"}", 200, null, null, false },
        { "{\"code\":500,\"data\":{\"id\":7}}", 500, "{\"id\":7}", null, false },
        { "{\"code\":null,\"data\":null}", 0, null, null, false },
        { "{\"code\":2.5}", 0, null, null, true },
        { "{\"code\":\"two hundred\"}", 0, null, null, true },
        { "[200]", 0, null, null, true },
        { "<html>busy</html>", 0, null, null, true },
        { "", 0, null, null, false },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void An_answer_envelope_is_read_or_answered_as_code_0_with_a_warning(string text, int code, string? data, string? message, bool warned)
    {
        var envelope = NetworkController.CheckRequestData(text);

        Assert.Equal((code, data, message), (envelope.code, envelope.data, envelope.message));
        // Checks only that some warning exists, so its wording may change freely.
        Assert.Equal(warned, _bed.Logs.Messages(Cadence.Engine.Diagnostics.LogType.Warning).Any());
    }
}
