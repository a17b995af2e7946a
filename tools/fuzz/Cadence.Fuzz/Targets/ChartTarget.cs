using Cadence.Engine.Timeline;

namespace Cadence.Fuzz.Targets;

/// <summary>A chart file; a chart that reads must also write out as one that reads again (export-chart does that).</summary>
internal sealed class ChartTarget : FuzzTarget
{
    public override string Name => "chart";

    public override string Description => "chart JSON bytes read by ChartReader.Read, then written by ChartWriter and read again";

    public override void Run(ReadOnlySpan<byte> input)
    {
        var chart = ChartReader.Read(input.ToArray(), "fuzz");
        var written = ChartWriter.WriteUtf8(chart);
        try
        {
            _ = ChartReader.Read(written, "fuzz (written back)");
        }
        catch (ChartFormatException exception)
        {
            throw new FindingException($"a chart that was read wrote out as one that is refused: {exception.Message}", exception);
        }
    }

    public override bool IsRefusal(Exception exception) => exception is ChartFormatException;
}
