using System.Diagnostics;

namespace Cadence.Services.Load;

/// <summary>One worker's request latencies, in stopwatch ticks; workers keep their own and are merged at the end.</summary>
internal sealed class Latencies
{
    private readonly List<long> _ticks = new(1 << 16);

    public int Count => _ticks.Count;

    public void Add(long ticks) => _ticks.Add(ticks);

    /// <summary>The p50 and p99 of all the workers' latencies, in milliseconds.</summary>
    public static (double P50, double P99) Percentiles(IEnumerable<Latencies> workers)
    {
        var all = workers.SelectMany(w => w._ticks).ToArray();
        if (all.Length == 0)
        {
            return (double.NaN, double.NaN);
        }

        Array.Sort(all);
        return (Milliseconds(all[(int)(all.Length * 0.50)]), Milliseconds(all[Math.Min(all.Length - 1, (int)(all.Length * 0.99))]));
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
