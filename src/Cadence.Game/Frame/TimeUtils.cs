using System.Globalization;
using Cadence.Engine.Timing;

namespace Cadence.Game.Frame;

public static class TimeUtils
{
    private static readonly DateTime s_epochPlusEight = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Whole seconds from 1970-01-01 08:00:00 to the current UTC time, rounded to the nearest second:
    /// the Unix time less 28800. The device-information upload sends it.
    /// </summary>
    public static string GetUTCTime()
    {
        var seconds = (WallClock.UtcNow - s_epochPlusEight).TotalSeconds;
        return ((long)Math.Round(seconds, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture);
    }
}
