using System.Globalization;
using System.Text.Json;
using Cadence.Game.Gameplay.Level;

namespace Cadence.Play;

/// <summary>What a calibration round found, and the delay setting before and after it.</summary>
/// <param name="Applied">Whether the suggestion was applied (the round pressed Apply, not Cancel).</param>
public sealed record CalibrationResult(DelayEstimate Estimate, int DelayBefore, int DelayAfter, bool Applied, long Frames)
{
    /// <summary>The result as one line of JSON: the suggestion (null with too few taps), the spread and the taps.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            if (Estimate.SuggestedDelayMs is { } suggestion)
            {
                json.WriteNumber("suggestion", suggestion);
            }
            else
            {
                json.WriteNull("suggestion");
            }

            json.WriteNumber("median", Math.Round(Estimate.MedianMs, 2));
            json.WriteNumber("spread", Math.Round(Estimate.SpreadMs, 2));
            json.WriteNumber("used", Estimate.Used);
            json.WriteNumber("rejected", Estimate.Rejected);
            json.WriteStartArray("taps");
            for (var i = 0; i < Estimate.OffsetsMs.Count; i++)
            {
                json.WriteStartObject();
                json.WriteNumber("offset", Math.Round(Estimate.OffsetsMs[i], 2));
                json.WriteBoolean("used", Estimate.Kept[i]);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteNumber("delayBefore", DelayBefore);
            json.WriteNumber("delayAfter", DelayAfter);
            json.WriteBoolean("applied", Applied);
            json.WriteNumber("frames", Frames);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The result for a person to read.</summary>
    public string ToSummary() => Estimate.SuggestedDelayMs is { } suggestion
        ? string.Create(CultureInfo.InvariantCulture, $"Suggested delay {suggestion:+0;-0;0} ms (median {Estimate.MedianMs:0.0} ms, spread ±{Estimate.SpreadMs:0.0} ms, {Estimate.Used} taps used, {Estimate.Rejected} left out); delay {DelayBefore} → {DelayAfter} ms.")
        : string.Create(CultureInfo.InvariantCulture, $"Too few usable taps ({Estimate.Used} of at least {DelayEstimator.MinimumTaps}); no suggestion; delay stays {DelayAfter} ms.");
}
