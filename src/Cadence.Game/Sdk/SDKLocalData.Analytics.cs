using System.Globalization;
using Cadence.Engine;
using Cadence.Engine.Timing;

namespace Cadence.Game.Sdk;

// The analytics bridge's bookkeeping; each write reaches the preference store at once.
public static partial class SDKLocalData
{
    public const string OnLineTimeKey = "OnLineTime";
    public const string TotalOnLineTimeKey = "TotalOnLineTime";
    public const string IsNewUserKey = "IsNewUser";
    public const string IsNatureUserKey = "IsNatureUser";
    public const string FirstInstallVersionKey = "FirstInstallVersion";
    public const string CurrentVersionLaunchCountKey = "CurrentVersionLaunchCount";
    public const string LastDayKey = "lastDay";

    /// <summary>Seconds of play counted since the last "app_run" report.</summary>
    public static int OnLineTime
    {
        get => Preferences.GetInt(OnLineTimeKey, 0);
        set => Preferences.SetInt(OnLineTimeKey, value);
    }

    /// <summary>Seconds of play counted since installation.</summary>
    public static int TotalOnLineTime
    {
        get => Preferences.GetInt(TotalOnLineTimeKey, 0);
        set => Preferences.SetInt(TotalOnLineTimeKey, value);
    }

    /// <summary>No start has got through the version check yet.</summary>
    public static bool IsNewUser
    {
        get => Preferences.GetInt(IsNewUserKey, 1) == 1;
        set => Preferences.SetInt(IsNewUserKey, value ? 1 : 0);
    }

    /// <summary>The install was attributed as organic.</summary>
    public static bool IsNatureUser
    {
        get => Preferences.GetInt(IsNatureUserKey, 0) == 1;
        set => Preferences.SetInt(IsNatureUserKey, value ? 1 : 0);
    }

    public static string FirstInstallVersion
    {
        get => Preferences.GetString(FirstInstallVersionKey, "");
        set => Preferences.SetString(FirstInstallVersionKey, value);
    }

    /// <summary>Starts since installation (never reset by an update, whatever the name says).</summary>
    public static int CurrentVersionLaunchCount
    {
        get => Preferences.GetInt(CurrentVersionLaunchCountKey, 1);
        set => Preferences.SetInt(CurrentVersionLaunchCountKey, value);
    }

    /// <summary>
    /// Whether this is the first start of the local calendar day. Reading it when it is true marks the
    /// day as seen, so a second read answers false.
    /// </summary>
    /// <remarks>
    /// Year, month and day are compared each on their own: a stored date later in an earlier month
    /// (the 31st, read on the 1st) still counts as a new day only through its month.
    /// </remarks>
    public static bool IsTodayFirstLaunch
    {
        get
        {
            var now = WallClock.LocalNow;
            var text = Preferences.GetString(LastDayKey, now.AddDays(-1).ToString("g", CultureInfo.CurrentCulture));
            if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var last))
            {
                // An unreadable mark counts as an old one: the day is new.
                last = DateTime.MinValue;
            }

            if (last.Year < now.Year || last.Month < now.Month || last.Day < now.Day)
            {
                Preferences.SetString(LastDayKey, now.ToString("g", CultureInfo.CurrentCulture));
                return true;
            }

            return false;
        }
    }
}
