using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Tests.Frame;

/// <summary>A fresh headless game with an empty event bus and timer, and a log that the test can read.</summary>
public abstract class FrameTest : IDisposable
{
    protected FrameTest()
    {
        Log.Filter = LogType.Log;
        Log.AddSink(Logs);
        Host = NewHost();
    }

    protected HeadlessHost Host { get; }

    protected MemoryLogSink Logs { get; } = new();

    protected static HeadlessHost NewHost() => new(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });

    public void Dispose() => Log.RemoveSink(Logs);
}
