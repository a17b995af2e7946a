using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Cadence.Benchmarks;

/// <summary>
/// Names what a steady level frame allocates when a benchmark says it allocates: the runtime samples
/// one allocation about every 100 KB, so a few hundred thousand frames show each type that allocates
/// every frame, with the thread it came from. Run with <c>allocations</c>.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const string RuntimeEvents = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly ConcurrentDictionary<string, int> _samples = new(StringComparer.Ordinal);
    private volatile bool _sampling;

    public static int Run(TextWriter output)
    {
        const int Frames = 200_000;
        var level = new LevelBenchmarks();
        level.SetupInFlightWithServices();
        using var sampler = new AllocationSampler();
        sampler._sampling = true;
        for (var i = 0; i < Frames; i++)
        {
            level.NotesInFlightWithServicesFrame();
        }

        sampler._sampling = false;
        output.WriteLine($"Allocation samples (about one per 100 KB) over {Frames} level frames with services on:");
        foreach (var (what, count) in sampler._samples.OrderByDescending(pair => pair.Value))
        {
            output.WriteLine($"{count,6}  {what}");
        }

        if (sampler._samples.IsEmpty)
        {
            output.WriteLine("  none");
        }

        return 0;
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == RuntimeEvents)
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!_sampling || eventData.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || eventData.PayloadNames is not { } names)
        {
            return;
        }

        var type = eventData.Payload?[names.IndexOf("TypeName")]?.ToString() ?? "unknown type";
        _samples.AddOrUpdate($"{type} (thread {eventData.OSThreadId})", 1, static (_, count) => count + 1);
    }
}
