using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace ResourceFramework;

/// <summary>
/// A small tree of named stopwatches for timing load work, printed as an indented report. All timers
/// read one process-wide stopwatch.
/// </summary>
public sealed class Profiler
{
    private const long TicksPerMillisecond = 10_000;
    private const long TicksPerSecond = 10_000_000;
    private const long TicksPerMinute = 600_000_000;

    private static readonly Stopwatch ms_Stopwatch = Stopwatch.StartNew();

    private readonly string m_Name;
    private readonly int m_Level;
    private List<Profiler>? m_children;
    private long m_Timestamp = -1;

    private Profiler(string name, int level)
    {
        m_Name = name;
        m_Level = level;
    }

    /// <summary>Accumulated ticks of 100 ns.</summary>
    internal long m_Time { get; set; }

    /// <summary>Completed start–stop intervals.</summary>
    internal int m_Count { get; set; }

    /// <summary>Whether the timer is between a start and a stop.</summary>
    public bool IsRunning => m_Timestamp != -1;

    /// <summary>A root timer.</summary>
    public static Profiler Create(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return new Profiler(name, 0);
    }

    /// <summary>A child timer one level deeper, reported after the children made before it.</summary>
    public Profiler CreateChild(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var child = new Profiler(name, m_Level + 1);
        (m_children ??= []).Add(child);
        return child;
    }

    /// <summary>Starts an interval; on a running timer the current interval starts again without counting.</summary>
    public void Start() => m_Timestamp = ms_Stopwatch.Elapsed.Ticks;

    public void Stop()
    {
        if (m_Timestamp == -1)
        {
            throw new InvalidOperationException("Profiler Stop error, repeat stop, name: " + m_Name);
        }

        m_Time += ms_Stopwatch.Elapsed.Ticks - m_Timestamp;
        m_Timestamp = -1;
        m_Count++;
    }

    /// <summary>Clears this timer and every timer under it, and leaves them stopped.</summary>
    public void Reset()
    {
        m_Count = 0;
        m_Timestamp = -1;
        m_Time = 0;
        if (m_children != null)
        {
            foreach (var child in m_children)
            {
                child.Reset();
            }
        }
    }

    public void Restart()
    {
        Reset();
        Start();
    }

    /// <summary>One line per timer, depth first, each starting with a line break and indented by its depth.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        var stack = new Stack<Profiler>();
        stack.Push(this);
        while (stack.TryPop(out var node))
        {
            node.WriteEntry(text);
            if (node.m_children != null)
            {
                for (var i = node.m_children.Count - 1; i >= 0; i--)
                {
                    stack.Push(node.m_children[i]);
                }
            }
        }

        return text.ToString();
    }

    private void WriteEntry(StringBuilder text)
    {
        text.AppendLine();
        for (var level = 0; level < m_Level; level++)
        {
            text.Append(level < m_Level - 1 ? "|  " : "|--");
        }

        text.Append(m_Name);
        if (m_Count > 0)
        {
            var culture = CultureInfo.CurrentCulture;
            text.Append(" [").Append("Count").Append(": ").Append(m_Count.ToString(culture)).Append(", ").Append("Time").Append(": ");
            text.Append(string.Format(culture, "{0:F2}", m_Time / (float)TicksPerMillisecond)).Append("毫秒    ");
            text.Append(string.Format(culture, "{0:F2}", m_Time / (float)TicksPerSecond)).Append("秒    ");
            text.Append(string.Format(culture, "{0:F4}", m_Time / (float)TicksPerMinute)).Append('分').Append(']');
        }
    }
}
