using System.Globalization;
using System.Net.NetworkInformation;
using Cadence.Engine.Diagnostics;

namespace Cadence.Game.Sdk;

/// <summary>
/// The device side on a desktop: real facts about this machine where it has them (model, system,
/// screen, language, country, reachability, a kept device id), the store's page for a review, and no
/// vibrator.
/// </summary>
public class DesktopNativePlatform : NativePlatformBase
{
    public const string NoVibratorMessage = "PlayVibrate: this machine has no vibrator, so vibrations are skipped.";

    private bool _toldNoVibrator;

    public override void PlayVibrate(VibrateType type) => DoVibrator(VibrateLengths.Milliseconds(type));

    public override void OpenReview() => AppReview.OpenStoreReview();

    public override string DeviceModel()
    {
        // Linux names the machine's model in the firmware table.
        const string productName = "/sys/devices/virtual/dmi/id/product_name";
        try
        {
            if (File.Exists(productName) && File.ReadAllText(productName).Trim() is { Length: > 0 } model)
            {
                return model;
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }

        // The engine's text only names the system's family; the processor kind says a little more.
        return $"Desktop ({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture})";
    }

    public override string DeviceSystemVersion() => Facts.OperatingSystem;

    // A window on a desktop is never a tablet, whatever shape the monitor has.
    public override bool IsTablet() => Facts.IsTablet;

    public override string Country()
    {
        var culture = CultureInfo.GetCultureInfo(Facts.Language);
        if (culture.IsNeutralCulture || culture.Name.Length == 0)
        {
            return base.Country();
        }

        return new RegionInfo(culture.Name).EnglishName;
    }

    public override string GetLanguage() => CultureInfo.GetCultureInfo(Facts.Language) is { Name.Length: > 0 } culture
        ? culture.TwoLetterISOLanguageName
        : base.GetLanguage();

    /// <summary>Asks the machine to vibrate for that long; a desktop has nothing to vibrate, which is said once per run.</summary>
    protected virtual void DoVibrator(int milliseconds)
    {
        if (!_toldNoVibrator)
        {
            _toldNoVibrator = true;
            Log.Info(NoVibratorMessage);
        }
    }

    protected override bool IsInternetReachable()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(static n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
