using Cadence.Engine.Diagnostics;

namespace Cadence.Game.Sdk;

/// <summary>
/// The desktop's attribution service: there is no store to attribute an install to, so every
/// install is organic. Once started it answers the conversion data on a thread of its own, a moment
/// later, as the real service would. Events it is sent are kept (and logged), so tests can read them.
/// </summary>
public sealed class OrganicAttributionService : IAttributionService
{
    /// <summary>The conversion data of an organic first launch.</summary>
    public const string OrganicConversionData = "{\"af_status\":\"Organic\",\"af_message\":\"organic install\",\"is_first_launch\":true}";

    private readonly TimeSpan _answerDelay;
    private readonly Lock _gate = new();
    private readonly List<string> _sentEvents = [];
    private readonly TaskCompletionSource _answered = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private IAttributionConversionListener? _listener;

    /// <param name="answerDelay">How long after the start the conversion data arrives.</param>
    public OrganicAttributionService(TimeSpan answerDelay) => _answerDelay = answerDelay;

    public bool IsDebug { get; private set; }

    public string HostPrefix { get; private set; } = "";

    public string HostName { get; private set; } = "";

    public string DevKey { get; private set; } = "";

    public string AppId { get; private set; } = "";

    public string CustomerUserId { get; private set; } = "";

    public bool Started { get; private set; }

    /// <summary>Completes once the conversion data has been handed to the listener.</summary>
    public Task Answered => _answered.Task;

    /// <summary>The names of the events sent so far, in order.</summary>
    public IReadOnlyList<string> SentEvents
    {
        get
        {
            lock (_gate)
            {
                return [.. _sentEvents];
            }
        }
    }

    public void SetIsDebug(bool debug) => IsDebug = debug;

    public void SetHost(string prefix, string hostName)
    {
        HostPrefix = prefix ?? "";
        HostName = hostName ?? "";
    }

    public void InitSDK(string devKey, string appId, IAttributionConversionListener? listener)
    {
        DevKey = devKey ?? "";
        AppId = appId ?? "";
        _listener = listener;
    }

    public void SetCustomerUserId(string id) => CustomerUserId = id ?? "";

    public void StartSDK()
    {
        if (Started)
        {
            return;
        }

        Started = true;
        var listener = _listener;
        var thread = new Thread(() =>
        {
            try
            {
                if (_answerDelay > TimeSpan.Zero)
                {
                    Thread.Sleep(_answerDelay);
                }

                listener?.onConversionDataSuccess(OrganicConversionData);
            }
            finally
            {
                _answered.TrySetResult();
            }
        })
        {
            IsBackground = true,
            Name = "Attribution",
        };
        thread.Start();
    }

    public void SendEvent(string eventName, Dictionary<string, string> eventValues)
    {
        lock (_gate)
        {
            _sentEvents.Add(eventName);
        }

        Log.Info($"[AF] event \"{eventName}\"");
    }

    public void AfLog(string tag, string text) => Log.Info($"[AF] {tag}: {text}");
}
