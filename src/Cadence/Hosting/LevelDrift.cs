using Cadence.Game.Gameplay;

namespace Cadence.Hosting;

/// <summary>The running level's clock against its song as heard, for the window's frame read-out.</summary>
internal static class LevelDrift
{
    /// <summary>The level's drift so far, on average, in milliseconds; null outside a level or before its song is heard.</summary>
    public static double? MeanMs() => GamePanel.Find()?.clockDrift.Result is { IsMeasured: true } drift ? drift.MeanMs : null;
}
