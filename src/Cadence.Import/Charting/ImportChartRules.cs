namespace Cadence.Import.Charting;

/// <summary>What the import adds to the rules every chart keeps (<see cref="Engine.Timeline.ChartRules"/>).</summary>
internal static class ImportChartRules
{
    /// <summary>A forbidden note needs this much quiet around it: no onset of the music and no regular note.</summary>
    public const double ForbiddenClearSeconds = 0.25;
}
