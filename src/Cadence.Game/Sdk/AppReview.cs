using Cadence.Engine;
using Cadence.Engine.Diagnostics;

namespace Cadence.Game.Sdk;

/// <summary>
/// The store's review: the desktop has no in-app review sheet, so the routine opens the game's store
/// page (the settings' "storeReviewUrl") with the system's browser.
/// </summary>
public static class AppReview
{
    public static void OpenReview() => NativeController.OpenReview();

    /// <summary>Runs the review routine; the player sees nothing when it fails, the log says why.</summary>
    public static void OpenStoreReview()
    {
        var address = GameSettings.Current.StoreReviewUrl;
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "requestFlowOperation:{0}", "no store address in the settings"));
            return;
        }

        if (!Application.OpenUrl(address))
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "requestFlowOperation:{0}", "the store address could not be opened"));
            return;
        }

        Log.Info("open review over !");
    }
}
