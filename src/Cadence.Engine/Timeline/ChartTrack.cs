using System.Collections.ObjectModel;

namespace Cadence.Engine.Timeline;

/// <summary>
/// A named list of events, always in start-sample order. Events that share a sample keep the order
/// they were given in, so a chart that lists two notes on one beat plays them as written.
/// </summary>
public sealed class ChartTrack
{
    private readonly ChartEvent[] _events;

    public ChartTrack(string id, IEnumerable<ChartEvent> events)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(events);
        Id = id;
        // OrderBy is a stable sort; Array.Sort is not.
        _events = [.. events.OrderBy(e => e.StartSample)];
        Events = new ReadOnlyCollection<ChartEvent>(_events);
    }

    public string Id { get; }

    /// <summary>The events in start-sample order.</summary>
    public IReadOnlyList<ChartEvent> Events { get; }

    /// <summary>The sorted events without an interface in between, for per-frame readers.</summary>
    internal ChartEvent[] EventArray => _events;

    public override string ToString() => $"{Id} ({_events.Length} events)";
}
