/*
 * Sends one POST through NetworkController.PostRequest to an HttpListener on a free loopback port,
 * with the test playing the server's part by hand. The constructor starts the game and the
 * listener before a request goes out, and Dispose closes both. The test reads the request, writes
 * the chosen status and text, then steps the game until the callback has run.
 */
using System.Net;
using System.Net.Sockets;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Panels;

/// <summary>The feedback upload's POST against a real server on this machine.</summary>
public sealed class NetworkControllerTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly HttpListener _server = new();
    private readonly string _url;

    public NetworkControllerTests()
    {
        _game.StartGame();
        var port = FreePort();
        _url = $"http://127.0.0.1:{port}/api/pelto/event/v1/submit";
        _server.Prefixes.Add($"http://127.0.0.1:{port}/");
        _server.Start();
    }

    public void Dispose()
    {
        _server.Close();
        _game.Dispose();
    }

    [Theory]
    [InlineData(200, "ok", true)]
    [InlineData(500, "broken", false)]
    public async Task The_answer_comes_back_on_the_main_thread_with_the_servers_text(int status, string answer, bool success)
    {
        (bool Success, string Text)? result = null;
        // True only while Host.Step runs, so the callback's copy in inFrame shows whether it was
        // called from within a step.
        var stepping = false;
        var inFrame = false;
        NetworkController.PostRequest(_url + "?requestTime=5", "{\"a\":1}", new Dictionary<string, string> { ["apiSign"] = "abc" }, (ok, text) =>
        {
            inFrame = stepping;
            result = (ok, text);
        });

        var context = await _server.GetContextAsync().WaitAsync(TimeSpan.FromSeconds(30));
        using (var reader = new StreamReader(context.Request.InputStream))
        {
            Assert.Equal("{\"a\":1}", await reader.ReadToEndAsync());
        }

        Assert.Equal("POST", context.Request.HttpMethod);
        Assert.Equal("abc", context.Request.Headers["apiSign"]);
        Assert.Equal("5", context.Request.QueryString["requestTime"]);
        context.Response.StatusCode = status;
        await using (var writer = new StreamWriter(context.Response.OutputStream))
        {
            await writer.WriteAsync(answer);
        }

        context.Response.Close();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Steps until the callback has set result or 30 seconds have passed; after a timeout
        // result is still null, so the comparison below fails instead of the test hanging.
        while (result is null && DateTime.UtcNow < deadline)
        {
            await Task.Yield();
            stepping = true;
            _game.Host.Step(1f / 90f);
            stepping = false;
        }

        Assert.Equal((success, answer), result);
        Assert.True(inFrame, "the answer arrived outside the game's frame");
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port, which can be read only after Start; disposing
        // the listener on return frees the number for HttpListener.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
