namespace Cadence.Engine.Timeline;

/// <summary>The names the chart file uses, shared by the reader and the writer so they cannot drift apart.</summary>
internal static class ChartFormat
{
    /// <summary>The only version of the file format so far.</summary>
    public const int Version = 1;

    public const string FileExtension = ".chart.json";

    public const string VersionKey = "version";
    public const string SampleRateKey = "sampleRate";
    public const string TracksKey = "tracks";
    public const string IdKey = "id";
    public const string EventsKey = "events";
    public const string StartKey = "start";
    public const string IntKey = "int";
    public const string KindKey = "kind";
    public const string ValueKey = "value";
}
