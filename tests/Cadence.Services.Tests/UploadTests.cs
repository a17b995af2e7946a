/*
 * Sends signed uploads to a real server over HTTP, then checks the answer's code and what the
 * admin feedback list holds. One test goes through the game's own DeviceUtils; the others make a
 * request with Build, alter it or the clock where the case needs it, and send it with Post. Each
 * case has its own server and database, and the server's clock moves only when the test moves it,
 * so request ages and rate windows are exact.
 */
using System.Globalization;
using System.Text;
using Cadence.Engine.Timing;
using Cadence.Game;
using Cadence.Game.Sdk;
using Cadence.Services.Uploads;
using Cadence.Testing;

namespace Cadence.Services.Tests;

public sealed class UploadTests
{
    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task The_games_own_upload_is_taken_and_stored_with_its_device_facts(StorageKind storage)
    {
        await using var server = await ServicesServer.StartAsync(storage);
        using var game = new GameTestHost();
        // Sends the game's upload to this test's server, under the one project that server is
        // configured with.
        GameSettings.Current = new GameSettings
        {
            Hosts = new Dictionary<string, string> { [DeviceInfoRequest.TestHostKey] = server.Address },
            IdentifierSets = new Dictionary<string, IReadOnlyDictionary<string, string>> { [SDKID.AppliedSet] = new Dictionary<string, string> { ["ProjectId"] = ServicesServer.ProjectId } },
        };
        SDKID.InitIDs();
        // The server's clock stands at a fixed date, so the game must take its time from it or the
        // upload would be refused for its age. The override outlives the test unless it is
        // cleared, hence the finally.
        WallClock.Override(() => server.Clock.Now.UtcDateTime);
        try
        {
            // Turns the upload's callback into a task; TrySetResult ignores a second call instead
            // of throwing.
            var done = new TaskCompletionSource<(bool, string)>();
            DeviceUtils.UploadDeviceInfo(2, "a@b.c", "节奏 \"too fast\"", (ok, text) => done.TrySetResult((ok, text)));
            var (success, answer) = ConfigurationTests.Run(game.Host, done.Task);

            Assert.True(success, answer);
        }
        finally
        {
            WallClock.Override(null);
        }

        var stored = Assert.Single((await server.AdminData("/feedback")).EnumerateArray());
        // The quotes and Chinese characters must come through JSON, signing and storage unchanged.
        Assert.Equal(("1-2", "a@b.c", "节奏 \"too fast\"", DeviceUtils.GetDeviceId()),
            (stored.GetProperty("type").GetString(), stored.GetProperty("email").GetString(), stored.GetProperty("content").GetString(), stored.GetProperty("deviceNum").GetString()));
        Assert.Equal(2, stored.GetProperty("device").GetProperty("deviceType").GetInt32());
    }

    /// <summary>
    /// The names are matched literally by the switches in the test below. A name that matches none
    /// of them sends a good request, which is answered 200 and fails the row.
    /// </summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { "bad signature", 401 },
        { "time 11 minutes late", 403 },
        { "time 11 minutes early", 403 },
        { "header and address times differ", 400 },
        { "no signature header", 400 },
        { "oversized body", 413 },
        { "malformed JSON", 400 },
        { "no device facts", 400 },
        { "a NUL in the text", 400 },
        { "unknown project", 404 },
    };

    [Theory]
    [OnSqlite(nameof(Refusals))]
    [OnPostgres(nameof(Refusals))]
    public async Task A_bad_upload_is_refused_with_its_code_and_nothing_is_stored(StorageKind storage, string fault, int code)
    {
        await using var server = await ServicesServer.StartAsync(storage, settings: "Uploads:MaxBodyBytes=2048");
        var now = RequestClock.Now(server.Clock);
        // 660 seconds are 11 minutes. Build signs with the shifted time, so the signature still
        // fits and only the distance from the server's clock is wrong.
        var time = fault switch
        {
            "time 11 minutes late" => now - 660,
            "time 11 minutes early" => now + 660,
            _ => now,
        };
        var project = fault == "unknown project" ? "Someone0Else0000000000000000000000" : ServicesServer.ProjectId;
        // 3000 characters pass the 2048-byte limit set above even before the rest of the JSON is
        // counted.
        var content = fault switch
        {
            "oversized body" => new string('x', 3000),
            "a NUL in the text" => "hel\0lo",
            _ => "hello",
        };
        var request = Build(project, time, content);
        // Dropping the last character leaves the JSON object unclosed, while renaming the key
        // keeps it valid but without device facts.
        var body = fault switch
        {
            "malformed JSON" => request.Body[..^1],
            "no device facts" => request.Body.Replace("\"device\":{", "\"gadget\":{", StringComparison.Ordinal),
            _ => request.Body,
        };
        var headers = new Dictionary<string, string>(request.Headers);
        switch (fault)
        {
            case "bad signature":
                // Has the length of an MD5 hex digest, so the value is wrong rather than
                // misshapen.
                headers["apiSign"] = new string('0', 32);
                break;
            case "no signature header":
                headers.Remove("apiSign");
                break;
        }

        // Signed over what is sent, so each case fails for its own fault only.
        if (fault is "malformed JSON" or "no device facts")
        {
            headers["apiSign"] = Sign(project, time, body);
        }

        // Only the address moves by one second; the headers keep the time that was signed.
        var url = fault == "header and address times differ" ? request.Url.Replace("requestTime=" + time, "requestTime=" + (time + 1), StringComparison.Ordinal) : request.Url;

        var (status, answer, message) = await Post(server, url, body, headers);

        // A refusal still travels as HTTP 200; the code that tells it apart is in the JSON body.
        Assert.Equal((200, code), (status, answer));
        Assert.False(string.IsNullOrWhiteSpace(message));
        Assert.Equal(0, await server.FeedbackCount());
    }

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task The_same_signed_request_twice_is_a_replay_and_stored_once(StorageKind storage)
    {
        await using var server = await ServicesServer.StartAsync(storage);
        var request = Build(ServicesServer.ProjectId, RequestClock.Now(server.Clock), "hello");

        var first = await Post(server, request.Url, request.Body, request.Headers);
        // Five minutes keep the request young enough to pass the time check, so the second answer
        // is 409 for the replay and not 403 for its age.
        server.Clock.Now += TimeSpan.FromMinutes(5);
        var second = await Post(server, request.Url, request.Body, request.Headers);

        Assert.Equal((200, 409), (first.Code, second.Code));
        Assert.Equal(1, await server.FeedbackCount());
    }

    /// <summary>
    /// The flag says whether the uploads share a device. The address row uses a new device each
    /// time, so the per-device limit cannot be what refuses the third.
    /// </summary>
    public static TheoryData<string, bool> Limits => new()
    {
        { "Uploads:PerDevice=2", true },
        { "Uploads:PerAddress=2", false },
    };

    [Theory]
    [OnSqlite(nameof(Limits))]
    [OnPostgres(nameof(Limits))]
    public async Task Uploads_past_the_rate_limit_wait_for_the_next_window(StorageKind storage, string limit, bool sameDevice)
    {
        await using var server = await ServicesServer.StartAsync(storage, settings: [limit, "Uploads:RateWindowSeconds=600"]);
        var codes = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // With a limit of 2, uploads 0 and 1 pass and upload 2 gets 429. The clock then moves
            // 10 minutes, the whole 600-second window, and upload 3 passes.
            if (i == 3)
            {
                server.Clock.Now += TimeSpan.FromMinutes(10);
            }

            // The content differs each time, so no upload is taken for a replay of an earlier one.
            var request = Build(ServicesServer.ProjectId, RequestClock.Now(server.Clock), "note " + i, sameDevice ? "device-1" : "device-" + i);
            codes.Add((await Post(server, request.Url, request.Body, request.Headers)).Code);
        }

        Assert.Equal([200, 200, 429, 200], codes);
        Assert.Equal(3, await server.FeedbackCount());
    }

    private static DeviceInfoRequest.Request Build(string projectId, long requestTime, string content, string deviceNum = "device-1") =>
        DeviceInfoRequest.Build(new DeviceInfoRequest.Inputs(
            EventHost: "",
            ProjectVersion: "1.0.0",
            ToggleType: 1,
            Email: "",
            Content: content,
            ProjectId: projectId,
            DeviceNum: deviceNum,
            Device: [new("deviceType", 2), new("deviceModel", "Desk"), new("network", true)],
            RequestTime: requestTime.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Signs a body changed after Build. The text must match what Build signs, including its
    /// default device number, so this does not fit a request built for another device.
    /// </summary>
    private static string Sign(string projectId, long time, string body) =>
        Cadence.Game.Frame.MD5Utils.GetMD5Hash(projectId + ":device-1:" + time.ToString(CultureInfo.InvariantCulture) + ":" + body);

    private static async Task<(int Status, int Code, string Message)> Post(ServicesServer server, string url, string body, Dictionary<string, string> headers)
    {
        // Keeps the part from /api/ on, which the client joins to the server's own address. An
        // address without /api/ throws here, because IndexOf gives -1.
        var path = url[url.IndexOf("/api/", StringComparison.Ordinal)..];
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        foreach (var (name, value) in headers)
        {
            request.Headers.Add(name, value);
        }

        using var response = await server.Http.SendAsync(request);
        return await ServicesServer.Read(response);
    }
}
