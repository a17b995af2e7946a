namespace Cadence.Engine.Timing;

/// <summary>How long a run's frames took, in milliseconds.</summary>
/// <param name="MedianMs">The middle frame interval.</param>
/// <param name="P99Ms">The interval that 99 frames in 100 stay within.</param>
/// <param name="MaxMs">The longest interval.</param>
/// <param name="Over">Frames that took more than 1.1 times the target interval.</param>
/// <param name="Frames">Frames counted.</param>
/// <param name="Seconds">The intervals added up.</param>
public readonly record struct FrameTimeSummary(double MedianMs, double P99Ms, double MaxMs, long Over, long Frames, double Seconds)
{
    /// <summary>How far past the target interval a frame may run before it counts as late.</summary>
    public const double LateFactor = 1.1;

    /// <summary>Frames per second over the whole time counted; 0 with no frames.</summary>
    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;
}
