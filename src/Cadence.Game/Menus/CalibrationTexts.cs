/*
 * Fetches the calibration screen's wording from GameText on each read and keeps no copy, so
 * CalibrationPanel only has to read the fixed labels again when the language changes.
 */
using Cadence.Game.Frame;

namespace Cadence.Game.Menus;

/// <summary>Every word the calibration screen shows, by term, in the player's language.</summary>
public static class CalibrationTexts
{
    public static string Title => GameText.Get("calib.title");

    public static string Listen => GameText.Get("calib.listen");

    public static string TapAlong => GameText.Get("calib.tapAlong");

    public static string Apply => GameText.Get("calib.apply");

    public static string Cancel => GameText.Get("calib.cancel");

    public static string TryAgain => GameText.Get("calib.tryAgain");

    public static string Done => GameText.Get("calib.done");

    public static string PlotUnit => GameText.Get("calib.ms");

    public static string PlotEarly => GameText.Get("calib.early");

    public static string PlotLate => GameText.Get("calib.late");

    /// <summary>How to tap, naming the player's tap keys (already in words, "Space, Z or X").</summary>
    public static string Instructions(string tapKeys) => GameText.Format("calib.instructions", tapKeys);

    /// <summary>
    /// A bare number needs no term; the panel counts down to 1, as it switches to Progress once no
    /// count-in beats are left.
    /// </summary>
    public static string CountIn(int beatsLeft) => beatsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The panel passes a beat counted from 1 after the count-in and capped at the total.
    /// </summary>
    public static string Progress(int beat, int of) => GameText.Format("calib.progress", beat, of);

    public static string Suggestion(int delayMs) => GameText.Format("calib.suggestion", Signed(delayMs));

    /// <summary>
    /// Math.Round takes halves to the even neighbour, so a spread of 12.5 shows as 12.
    /// </summary>
    public static string Details(double spreadMs, int used, int rejected, int currentMs) =>
        GameText.Format("calib.details", Math.Round(spreadMs).ToString("0", System.Globalization.CultureInfo.InvariantCulture), used, rejected, Signed(currentMs));

    public static string TooFew(int used, int needed) => GameText.Format("calib.tooFew", used, needed);

    public static string TapsHeader(int taps) => GameText.Format("calib.tapsHeader", taps);

    /// <summary>
    /// The format's sections serve positive, negative and zero in turn: 35 gives "+35", -20 gives
    /// "-20", 0 gives "0".
    /// </summary>
    private static string Signed(int ms) => ms.ToString("+0;-0;0", System.Globalization.CultureInfo.InvariantCulture);
}
