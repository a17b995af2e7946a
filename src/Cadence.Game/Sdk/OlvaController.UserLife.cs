using System.Globalization;
using Cadence.Engine;
using Cadence.Engine.Timing;
using Cadence.Game.Frame;

namespace Cadence.Game.Sdk;

// The user-life counters: days since registration, 24-hour periods and calendar days, all on the
// publisher's clock (UTC + 8 hours).
public static partial class OlvaController
{
    public const string RegisterDateKey = "registerDate";
    public const string LastOpenDateKey = "lastOpenDate";

    private static readonly TimeSpan s_publisherOffset = TimeSpan.FromHours(8);

    /// <summary>Now on the publisher's clock, as the stored dates are written.</summary>
    public static string GetNowDay() => PublisherNow().ToString("g", CultureInfo.CurrentCulture);

    private static DateTime PublisherNow() => WallClock.UtcNow + s_publisherOffset;

    private static void InitUserLife()
    {
        var state = State;
        var prefs = PrefsData.Instance;
        state.registerDate = prefs.GetString(RegisterDateKey, "");
        state.lastOpenDate = prefs.GetString(LastOpenDateKey, "");
        if (state.registerDate.Length == 0)
        {
            state.registerDate = GetNowDay();
            state.lastOpenDate = state.registerDate;
            Preferences.SetString(RegisterDateKey, state.registerDate);
            Preferences.SetString(LastOpenDateKey, state.lastOpenDate);
        }

        var now = PublisherNow();
        if (string.IsNullOrEmpty(state.lastOpenDate))
        {
            state.lastOpenDate = state.registerDate;
        }

        var last = ParseDate(state.lastOpenDate, now);
        state.userDay = ReadInt(User24hKey, 1);
        if (now - last >= TimeSpan.FromDays(1))
        {
            state.userDay++;
            Preferences.SetString(User24hKey, state.userDay.ToString(CultureInfo.InvariantCulture));

            // Written back unchanged: it keeps the first start's time, so every later start a day or
            // more after it counts another 24 hours.
            Preferences.SetString(LastOpenDateKey, state.lastOpenDate);
        }

        InitUserDay();
    }

    private static void InitUserDay()
    {
        var state = State;
        var now = PublisherNow();
        var last = StartOfHourZero(ParseDate(state.lastOpenDate, now));
        var registered = StartOfHourZero(ParseDate(state.registerDate, now));
        state.realDay = ReadInt(UserDayKey, 1);
        if (now - last >= TimeSpan.FromDays(1))
        {
            state.realDay++;
            Preferences.SetString(UserDayKey, state.realDay.ToString(CultureInfo.InvariantCulture));
        }

        state.targetDay += (int)(now - registered).TotalDays;
    }

    // Takes away whole hours only: 14:35 becomes 00:35 of the same day.
    private static DateTime StartOfHourZero(DateTime date) => date.AddHours(-date.Hour);

    // The counters go through the string store, which keeps the default for a missing key.
    private static int ReadInt(string key, int defaultValue) =>
        int.TryParse(PrefsData.Instance.GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture)), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;

    private static DateTime ParseDate(string? text, DateTime fallback) =>
        DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var date) ? date : fallback;
}
