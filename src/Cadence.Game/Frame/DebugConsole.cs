using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Frame;

/// <summary>
/// The in-game debug console of development builds: it keeps the most recent log lines so that the
/// window can show them on request.
/// </summary>
public sealed class DebugConsole : Component, ILogSink
{
    public const int Capacity = 200;

    private readonly Queue<LogEntry> _lines = new();
    private readonly Lock _gate = new();

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>Whether the window shows the console; toggled by the player.</summary>
    public bool Visible { get; set; }

    public static DebugConsole Create(Node? parent)
    {
        var node = parent is null ? new Node("DebugConsole") : new Node("DebugConsole", parent);
        return node.AddComponent<DebugConsole>();
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _lines.Enqueue(entry);
            while (_lines.Count > Capacity)
            {
                _lines.Dequeue();
            }
        }
    }

    protected override void Awake() => Log.AddSink(this);

    protected override void OnDestroy() => Log.RemoveSink(this);
}
