using System.Globalization;

namespace Cadence.Game.Menus;

/// <summary>Every word the calibration screen shows, in one place for the translations to take over.</summary>
public static class CalibrationTexts
{
    public const string Title = "Tap-along calibration";

    public const string Listen = "Listen to the clicks…";

    public const string TapAlong = "Tap along with every click";

    public const string Instructions = "Tap with the mouse, Space, Z or X on each click, as you would on a note.";

    public const string Apply = "Apply";

    public const string Cancel = "Cancel";

    public const string TryAgain = "Try again";

    public const string Done = "Done!";

    public const string PlotUnit = "ms";

    public const string PlotEarly = "early";

    public const string PlotLate = "late";

    public static string CountIn(int beatsLeft) => beatsLeft.ToString(CultureInfo.InvariantCulture);

    public static string Progress(int beat, int of) => string.Create(CultureInfo.InvariantCulture, $"Beat {beat} of {of}");

    public static string Suggestion(int delayMs) => string.Create(CultureInfo.InvariantCulture, $"Suggested delay: {delayMs:+0;-0;0} ms");

    public static string Details(double spreadMs, int used, int rejected, int currentMs) => string.Create(
        CultureInfo.InvariantCulture,
        $"Spread ±{spreadMs:0} ms · {used} taps used, {rejected} left out · your delay now {currentMs:+0;-0;0} ms");

    public static string TooFew(int used, int needed) => string.Create(
        CultureInfo.InvariantCulture,
        $"Only {used} taps could be used; at least {needed} are needed. Try again, tapping on every click.");

    public static string TapsHeader(int taps) => string.Create(CultureInfo.InvariantCulture, $"Your taps ({taps})");
}
