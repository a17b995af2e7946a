using System.Text;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Sdk;

/// <summary>
/// Posts to the game's servers. The request runs off the main thread and its answer comes back on
/// the main thread, so a slow or absent server never holds a frame up.
/// </summary>
public static class NetworkController
{
    /// <summary>How long one request may take before it counts as failed.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);

    private static readonly HttpClient s_client = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>
    /// POSTs <paramref name="postData"/> as JSON to <paramref name="url"/> with the extra headers, then
    /// calls <paramref name="completeCallback"/> on the main thread with whether the server answered
    /// with success and the text it answered (or the reason it failed).
    /// </summary>
    public static void PostRequest(string url, string postData, Dictionary<string, string>? head_datas, Action<bool, string>? completeCallback)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(postData);
        var dispatcher = Runtime.Current.Dispatcher;
        var headers = head_datas is null ? [] : new Dictionary<string, string>(head_datas);
        _ = Task.Run(async () =>
        {
            var (success, text) = await Send(url, postData, headers).ConfigureAwait(false);
            if (!success)
            {
                Log.Warning($"NetworkController: POST {url} failed: {text}");
            }

            dispatcher.Post(_ => completeCallback?.Invoke(success, text), null);
        });
    }

    private static async Task<(bool Success, string Text)> Send(string url, string body, Dictionary<string, string> headers)
    {
        using var timeout = new CancellationTokenSource(RequestTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            foreach (var (name, value) in headers)
            {
                request.Headers.TryAddWithoutValidation(name, value);
            }

            using var response = await s_client.SendAsync(request, timeout.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            return (response.IsSuccessStatusCode, text);
        }
        catch (OperationCanceledException)
        {
            return (false, $"no answer within {RequestTimeout.TotalSeconds:0} s");
        }
        catch (Exception exception) when (exception is HttpRequestException or InvalidOperationException or UriFormatException)
        {
            return (false, exception.Message);
        }
    }
}
