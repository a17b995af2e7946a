using Cadence.Engine.Timeline;

namespace Cadence.Import.Charting;

/// <summary>Writes placed notes as the game's chart: one music track, regular notes as int 0, forbidden ones by kind.</summary>
internal static class ChartBuilder
{
    public static Chart Build(int songId, int sampleRate, IEnumerable<long> regular, IEnumerable<long> forbidden)
    {
        var events = regular.Select(s => new ChartEvent(s, ChartPayload.FromInt(0)))
            .Concat(forbidden.Select(s => new ChartEvent(s, ChartPayload.FromOther(ChartRules.ForbiddenKind))))
            .OrderBy(e => e.StartSample);
        return new Chart(sampleRate, [new ChartTrack(Chart.MusicTrackId(songId), events)]);
    }
}
