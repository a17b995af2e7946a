using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tests.Net;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Sdk;

/// <summary>
/// A bare runtime of version 1.0.3 with the game's settings, for the configuration fetch and the
/// uploads. Attempts get a generous limit, so a busy machine never turns an answer into a timeout,
/// except where the server is made to stall: there it is short, so a stall costs little.
/// </summary>
internal sealed class OnlineBed : IDisposable
{
    public const string ProjectId = "p0Q1r2S3t4U5v6W7x8Y9z0A1b2C3d4E5";

    /// <summary>The applied identifier set, holding the bed's project id.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> IdentifierSets { get; } =
        new Dictionary<string, IReadOnlyDictionary<string, string>> { [SDKID.AppliedSet] = new Dictionary<string, string> { ["ProjectId"] = ProjectId } };

    // Only a guard against a broken build: loopback exchanges end in milliseconds.
    private static readonly TimeSpan s_guard = TimeSpan.FromSeconds(20);

    private const float AnsweredLimitSeconds = 10f;
    private const float StalledLimitSeconds = 0.3f;
    private const float MixedLimitSeconds = 1f;

    public OnlineBed(string version = "1.0.3")
    {
        Log.Filter = LogType.Log;
        Log.AddSink(Logs);
        Host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, Version = version });
        NetworkController.AttemptLimitSeconds = AnsweredLimitSeconds;
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Logs { get; } = new();

    public IEnumerable<string> Errors => Logs.Messages(LogType.Error);

    /// <summary>Every line of the configuration flow and the network layer, in order, whatever its level.</summary>
    public List<string> Lines => [.. Logs.Entries.Select(e => e.Message).Where(m => !m.StartsWith("NetworkController:", StringComparison.Ordinal) && !m.StartsWith("OnLineConfig:", StringComparison.Ordinal))];

    /// <summary>Settings whose debug template points at <paramref name="server"/>, with the bed's project id.</summary>
    public static GameSettings SettingsFor(LoopbackServer server, RunMode runMode = RunMode.Debug) => new()
    {
        RunMode = runMode,
        OnlineConfigUrls = new Dictionary<string, string>
        {
            ["debugUrl"] = server.Url("/debug/{0}/prefix"),
            ["releaseUrl"] = server.Url("/release/{0}/prefix"),
        },
        IdentifierSets = IdentifierSets,
    };

    /// <summary>
    /// A server whose n-th request gets the n-th reply (any further one the last), with the attempt
    /// limit fitted to it: short when every reply stalls, one second when only some do (a stalling
    /// reply must stall longer than that).
    /// </summary>
    public LoopbackServer Serve(params Reply[] replies)
    {
        static bool Stalls(Reply reply) => reply.NeverAnswers || reply.PauseMidBody >= TimeSpan.FromSeconds(MixedLimitSeconds);
        NetworkController.AttemptLimitSeconds = replies.All(Stalls) ? StalledLimitSeconds : replies.Any(Stalls) ? MixedLimitSeconds : AnsweredLimitSeconds;
        var served = 0;
        return new LoopbackServer(_ => replies[Math.Min(Interlocked.Increment(ref served), replies.Length) - 1]);
    }

    /// <summary>Starts the game on <paramref name="settings"/>'s identifiers, as the bootstrap does before the configuration is fetched.</summary>
    public void Use(GameSettings settings)
    {
        GameContext.For(Host.Runtime).Settings = settings;
        if (settings.IdentifierSets.Count > 0)
        {
            SDKID.InitIDs();
        }
    }

    /// <summary>Creates the behaviour as the bootstrap does and runs frames until its fetch has ended.</summary>
    public OnLineConfig StartConfig(GameSettings settings)
    {
        Use(settings);
        var config = OnLineConfig.Create(Host.Runtime.Scene, Host.Runtime.Scene.CreateNode("SDKManager"));
        Host.Step();
        Run(config.Fetch);
        return config;
    }

    /// <summary>Runs frames while <paramref name="task"/> waits for the network; each frame runs once an answer is queued for it.</summary>
    public T Run<T>(Task<T> task) => Run(Host, task);

    /// <summary>Runs frames of <paramref name="host"/> while <paramref name="task"/> waits for the network.</summary>
    public static T Run<T>(HeadlessHost host, Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(host);
        var dispatcher = host.Runtime.Dispatcher;
        while (!task.IsCompleted)
        {
            Assert.True(SpinWait.SpinUntil(() => dispatcher.PendingCount > 0 || task.IsCompleted, s_guard), "The exchange did not end.");
            host.Step();
        }

        return task.GetAwaiter().GetResult();
    }

    /// <summary>Sends an upload and runs frames until its callback has run; answers what the callback was given.</summary>
    public (bool Success, string Text) Post(string url, string body, Dictionary<string, string>? headers = null)
    {
        var done = new TaskCompletionSource<(bool, string)>();
        var calls = 0;
        NetworkController.PostRequest(url, body, headers, (success, text) =>
        {
            calls++;
            done.TrySetResult((success, text));
        });
        var result = Run(done.Task);
        Host.RunFrames(2);
        Assert.Equal(1, calls);
        return result;
    }

    public void Dispose()
    {
        Log.RemoveSink(Logs);
        Host.Runtime.Shutdown();
    }
}
