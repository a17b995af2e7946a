using System.Globalization;
using System.Text.Json;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Net;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Sdk;

/// <summary>
/// The game's few calls to its own servers: a GET for the online configuration and POSTs for
/// uploads, each tried twice with a time limit per attempt and a size limit on the answer (the
/// settings' web answer limit). Every answer is handled on the main
/// thread; a failure is logged and answered as an empty text, never thrown at the caller.
/// </summary>
public static class NetworkController
{
    /// <summary>Time limit of one attempt, in seconds.</summary>
    public const int defaultTimeout = 5;

    /// <summary>Attempts per request, the first included.</summary>
    public const int defaultTryCount = 2;

    private const string JsonContentType = "application/json;charset=utf-8";

    /// <summary>
    /// The time limit of one attempt in this game, in seconds; <see cref="defaultTimeout"/> unless a
    /// test shortens it, so that a server that never answers costs it a fraction of a second.
    /// </summary>
    internal static float AttemptLimitSeconds
    {
        get => State.AttemptLimitSeconds;
        set => State.AttemptLimitSeconds = value;
    }

    /// <summary>The body of the first attempt answered with status 200, unescaped; "" when every attempt failed.</summary>
    public static async Task<string> Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (Refuses(url))
        {
            return "";
        }

        for (var attempt = 0; attempt < defaultTryCount; attempt++)
        {
            // The engine allows no body header on a request without a body, so this GET goes without
            // the Content-Type the uploads carry; no server reads it from a GET.
            var request = WebRequest.Get(url);
            request.TimeoutSeconds = AttemptLimitSeconds;
            request.MaxResponseBytes = GameSettings.Current.WebResponseLimitBytes;
            await request.Send().AsTask();
            if (Answered(request))
            {
                return BodyOf(request);
            }

            Log.Error(request.ResponseCode != 0
                ? "请求配置失败，responseCode:" + request.ResponseCode.ToString(CultureInfo.InvariantCulture)
                : "请求配置失败，请检查网络！");
            Detail(request);
        }

        return "";
    }

    /// <summary>
    /// POSTs <paramref name="postData"/> as UTF-8 JSON with <paramref name="head_datas"/> as further
    /// headers, and calls <paramref name="completeCallback"/> once on the main thread with whether
    /// the server took it (status 200 and a "code" of 200) and the answer's text. Returns at once.
    /// </summary>
    public static void Post(string url, string postData, Dictionary<string, string>? head_datas, Action<bool, string>? completeCallback)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Runtime.HasCurrent)
        {
            Log.Error($"NetworkController: no game is running to send the upload to {url}; it is dropped.");
            completeCallback?.Invoke(false, "");
            return;
        }

        // The game's state belongs to the main thread; a call from elsewhere starts there at the next frame.
        var dispatcher = Runtime.Current.Dispatcher;
        if (!dispatcher.IsMainThread)
        {
            var headers = head_datas is null ? null : new Dictionary<string, string>(head_datas);
            dispatcher.Post(() => _ = PostAsync(url, postData ?? "", headers, completeCallback));
            return;
        }

        _ = PostAsync(url, postData ?? "", head_datas, completeCallback);
    }

    /// <summary>The same as <see cref="Post"/>, under the name the uploads call.</summary>
    public static void PostRequest(string url, string postData, Dictionary<string, string>? head_datas, Action<bool, string>? completeCallback) =>
        Post(url, postData, head_datas, completeCallback);

    /// <summary>Reads a server's answer envelope; code 0 and nothing else when it cannot be read.</summary>
    public static RequestCallbackData CheckRequestData(string text)
    {
        // An empty text is what a failed request leaves; its failure has been logged already.
        if (string.IsNullOrEmpty(text))
        {
            return default;
        }

        try
        {
            return RequestCallbackData.Parse(text);
        }
        catch (JsonException exception)
        {
            Log.Warning(exception.Message);
            return default;
        }
    }

    private static async Task PostAsync(string url, string postData, Dictionary<string, string>? headers, Action<bool, string>? completeCallback)
    {
        var text = "";
        var ok = false;
        try
        {
            ok = !Refuses(url) && await TryPostAsync(url, postData, headers, answered => text = answered);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }

        var answer = CheckRequestData(text);
        var success = ok && answer.code == 200;
        if (!success)
        {
            Log.Error("post error,url:" + url + ",res:" + text);
        }

        try
        {
            completeCallback?.Invoke(success, text);
        }
        catch (Exception exception)
        {
            // The caller's own fault; it must not pass for a failed upload or go unseen.
            Log.Exception(exception);
        }
    }

    private static async Task<bool> TryPostAsync(string url, string postData, Dictionary<string, string>? headers, Action<string> answered)
    {
        for (var attempt = 0; attempt < defaultTryCount; attempt++)
        {
            var request = WebRequest.Post(url, postData, JsonContentType);
            request.TimeoutSeconds = AttemptLimitSeconds;
            request.MaxResponseBytes = GameSettings.Current.WebResponseLimitBytes;
            if (!TrySetHeaders(request, headers))
            {
                return false;
            }

            await request.Send().AsTask();
            if (Answered(request))
            {
                answered(BodyOf(request));
                return true;
            }

            Log.Error("post request error,result:" + request.ResponseCode.ToString(CultureInfo.InvariantCulture));
            Detail(request);
        }

        return false;
    }

    private static bool TrySetHeaders(WebRequest request, Dictionary<string, string>? headers)
    {
        if (headers is null)
        {
            return true;
        }

        foreach (var (name, value) in headers)
        {
            try
            {
                request.SetRequestHeader(name, value);
            }
            catch (Exception exception) when (exception is ArgumentException or InvalidOperationException)
            {
                // The same header would fail every attempt, so none is made.
                Log.Error($"NetworkController: the upload to {request.Url} is not sent: {exception.Message}");
                return false;
            }
        }

        return true;
    }

    private static bool Refuses(string url)
    {
        var problem = WebRequest.AddressProblem(url);
        if (problem is null)
        {
            return false;
        }

        Log.Error($"NetworkController: nothing is sent to '{url}'. {problem}");
        return true;
    }

    private static bool Answered(WebRequest request) =>
        request.Result == WebRequestResult.Success && request.ResponseCode == 200;

    private static string BodyOf(WebRequest request)
    {
        var text = request.Text;
        return text.Length == 0 ? text : NetworkControllerEscapes.Unescape(text);
    }

    // Which failure it was (refused, timed out, broken off) is for whoever reads a development log.
    private static void Detail(WebRequest request)
    {
        if (request.Error is { } error)
        {
            Log.Info($"NetworkController: {request.Method} {request.Url}: {error}");
        }
    }

    private static NetworkState State => GameContext.Current.Get<NetworkState>();

    private sealed class NetworkState
    {
        public float AttemptLimitSeconds = defaultTimeout;
    }
}
