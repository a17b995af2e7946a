/*
 * Checks that each game keeps its own state, by making runtimes through TestHost and comparing
 * what they see and hold. One test plays two games at once in separate tasks; the others stay in
 * the test's own flow and cover attachments and shutdown.
 */
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Hosting;

/// <summary>What belongs to one game: the current runtime of its flow, what it attaches, its log sinks, and its end.</summary>
public sealed class RuntimeOwnershipTests
{
    [Fact]
    public async Task Games_made_in_separate_flows_each_see_their_own_runtime_and_hear_only_their_own_log()
    {
        async Task<(Runtime Made, Runtime Seen, string[] Heard)> PlayGame(string name)
        {
            var sink = new MemoryLogSink();
            Log.AddSink(sink);
            var host = TestHost.Create();
            // After this yield and the later delay the method may resume on another thread, so the
            // runtime and the sinks must follow the async flow, not the thread.
            await Task.Yield();
            Log.Info(name);
            await Task.Delay(1);
            var seen = Runtime.Current;
            Log.RemoveSink(sink);
            return (host.Runtime, seen, [.. sink.Messages(LogType.Log)]);
        }

        var games = await Task.WhenAll(Task.Run(() => PlayGame("first")), Task.Run(() => PlayGame("second")));

        Assert.Same(games[0].Made, games[0].Seen);
        Assert.Same(games[1].Made, games[1].Seen);
        Assert.NotSame(games[0].Made, games[1].Made);
        Assert.Equal(["first"], games[0].Heard);
        Assert.Equal(["second"], games[1].Heard);
    }

    [Fact]
    public void An_attachment_is_made_once_per_runtime()
    {
        var first = TestHost.Create().Runtime;
        var second = TestHost.Create().Runtime;

        var made = first.Attachment(static _ => new List<int>());

        // This is a different lambda that would build a new list, so getting the first one back
        // shows that the runtime kept its earlier result.
        Assert.Same(made, first.Attachment(static _ => new List<int>()));
        Assert.NotSame(made, second.Attachment(static _ => new List<int>()));
    }

    [Fact]
    public void Shutting_down_destroys_every_node_drops_the_attachments_and_leaves_the_flow_without_a_runtime()
    {
        var host = TestHost.Create();
        var runtime = host.Runtime;
        var kept = new Node("kept");
        // Shutdown must also reach nodes that are marked to outlive a scene load.
        kept.SurviveSceneLoads();
        var probe = kept.AddComponent<DestroyProbe>();
        var plain = new Node("plain");
        host.Step();
        var attached = runtime.Attachment(static _ => new object());

        runtime.Shutdown();

        Assert.True(probe.Destroyed);
        Assert.True(kept.IsDestroyed);
        Assert.True(plain.IsDestroyed);
        Assert.False(Runtime.HasCurrent);
        // The factory has to run again here; the old object coming back would mean the attachment
        // had outlived the shutdown.
        Assert.NotSame(attached, runtime.Attachment(static _ => new object()));
    }

    private sealed class DestroyProbe : Component
    {
        public bool Destroyed { get; private set; }

        protected override void OnDestroy() => Destroyed = true;
    }
}
