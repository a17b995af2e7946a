using System.Text;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Sdk;

/// <summary>
/// Posts to the game's servers off the main thread; the completion comes back as main-thread work
/// on a later frame, so the frame never waits on the network.
/// </summary>
public static class NetworkController
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>Posts <paramref name="postData"/> as JSON with the extra headers; <paramref name="completeCallback"/> gets success and the server's text.</summary>
    public static void PostRequest(string url, string postData, Dictionary<string, string>? head_datas, Action<bool, string>? completeCallback)
    {
        ArgumentNullException.ThrowIfNull(url);
        var runtime = Runtime.Current;
        var client = GameContext.Current.Get<ClientState>().Client;
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(postData ?? "", Encoding.UTF8, "application/json") };
        foreach (var (name, value) in head_datas ?? [])
        {
            request.Headers.TryAddWithoutValidation(name, value);
        }

        _ = Task.Run(async () =>
        {
            bool success;
            string text;
            try
            {
                using var cancel = new CancellationTokenSource(Timeout);
                using var response = await client.SendAsync(request, cancel.Token).ConfigureAwait(false);
                text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
                success = response.IsSuccessStatusCode;
            }
            catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or InvalidOperationException)
            {
                success = false;
                text = exception.Message;
            }
            finally
            {
                request.Dispose();
            }

            if (!success)
            {
                Log.Warning($"NetworkController: the post to {new Uri(url).GetLeftPart(UriPartial.Path)} failed: {text}");
            }

            runtime.Dispatcher.Post(_ => completeCallback?.Invoke(success, text), null);
        });
    }

    // One client per game: it pools the connections to the servers.
    private sealed class ClientState
    {
        public HttpClient Client { get; } = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }
}
