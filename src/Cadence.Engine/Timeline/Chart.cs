using System.Collections.ObjectModel;
using System.Globalization;

namespace Cadence.Engine.Timeline;

/// <summary>A song's music timeline: its sample rate and its tracks of events, looked up by id.</summary>
public sealed class Chart
{
    private readonly Dictionary<string, ChartTrack> _byId = new(StringComparer.Ordinal);

    public Chart(int sampleRate, IEnumerable<ChartTrack> tracks)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(tracks);
        SampleRate = sampleRate;
        var list = new List<ChartTrack>();
        foreach (var track in tracks)
        {
            ArgumentNullException.ThrowIfNull(track, nameof(tracks));
            if (!_byId.TryAdd(track.Id, track))
            {
                throw new ArgumentException($"Two tracks have the id '{track.Id}'.", nameof(tracks));
            }

            list.Add(track);
        }

        Tracks = new ReadOnlyCollection<ChartTrack>(list);
    }

    /// <summary>Samples per second of the song's audio; converts event starts to seconds.</summary>
    public int SampleRate { get; }

    /// <summary>The tracks in the order the chart lists them.</summary>
    public IReadOnlyList<ChartTrack> Tracks { get; }

    /// <summary>The id of the track that holds a song's notes: "music" followed by the song id.</summary>
    public static string MusicTrackId(int songId) => "music" + songId.ToString(CultureInfo.InvariantCulture);

    public ChartTrack? GetTrack(string id) => _byId.GetValueOrDefault(id);

    /// <summary>The event's start in seconds at this chart's sample rate.</summary>
    public double StartSeconds(ChartEvent chartEvent) => chartEvent.StartSample / (double)SampleRate;

    public double SamplesToSeconds(long sample) => sample / (double)SampleRate;
}
