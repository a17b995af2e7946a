using System.Globalization;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;

namespace Cadence.Game.Sdk;

/// <summary>The revenue side of the adapter: every impression reported to the publisher and to the analytics service.</summary>
public sealed partial class AdsTpPlatform
{
    /// <summary>Preference key of the impression revenue not yet reported as a total.</summary>
    public const string AdsRevenueKey = "ads_revenue";

    /// <summary>The running total is reported once it reaches a cent.</summary>
    public const float RevenueReportThreshold = 0.01f;

    public const string ImpressionRevenueEvent = "Ad_Impression_Revenue";
    public const string TotalRevenueEvent = "Total_Ads_Revenue_001";
    public const string Currency = "USD";

    private static readonly CultureInfo s_numbers = CultureInfo.GetCultureInfo("en-US");

    public void UploadAdsValue() => _sdk.AddGlobalImpressionListener(OnGlobalAdImpression);

    /// <summary>An impression of any kind; called on the SDK's thread.</summary>
    public void OnGlobalAdImpression(IReadOnlyDictionary<string, object>? adInfo)
    {
        UseEnglishNumbers();
        if (adInfo is null)
        {
            return;
        }

        var adzcode = adInfo.TryGetValue("tpAdUnitId", out var unit) ? GetAdType(Text(unit)) : "";
        var price = adInfo.TryGetValue("ecpm", out var ecpm) ? ObjectToFloat(ecpm) : 0f;
        AnalyticsController.Event("ads_revenue", new Dictionary<string, object>
        {
            ["revenue"] = price / 1000f,
            ["adzcode"] = adzcode,
        });
        AdsController.PostToMain(() => ReportImpressionRevenue(price, adInfo));
    }

    /// <summary>A number out of whatever the SDK wrote; a text with trailing letters gives its leading digits, anything else 0.</summary>
    public static float ObjectToFloat(object? obj2Float)
    {
        if (obj2Float is null)
        {
            return 0f;
        }

        var text = Text(obj2Float);
        if (float.TryParse(text, NumberStyles.Float, s_numbers, out var value))
        {
            return value;
        }

        var digits = 0;
        while (digits < text.Length && char.IsAsciiDigit(text[digits]))
        {
            digits++;
        }

        return digits > 0 && float.TryParse(text.AsSpan(0, digits), NumberStyles.Integer, s_numbers, out value) ? value : 0f;
    }

    /// <summary>The impression's revenue to the analytics service, and the running total once it reaches a cent. Main thread.</summary>
    public void ReportImpressionRevenue(float price, IReadOnlyDictionary<string, object> adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);

        // The main thread's cultures are the game's; they are lent for the report and given back.
        var (culture, uiCulture) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        UseEnglishNumbers();
        try
        {
            Report(price, adInfo);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = uiCulture;
        }
    }

    private void Report(float price, IReadOnlyDictionary<string, object> adInfo)
    {
        var value = price / 1000f;
        var adSource = adInfo.TryGetValue("adSourceName", out var source) ? Text(source) : "";
        var hasUnit = adInfo.TryGetValue("tpAdUnitId", out var unit);
        var unitId = hasUnit ? Text(unit) : "";
        var adFormat = hasUnit ? GetAdType(unitId) : "";
        var adUnitName = "";
        if (adInfo.TryGetValue("isBiddingNetwork", out var bidding))
        {
            adFormat = GetAdType(unitId);
            adUnitName = IsTrue(bidding) ? "Bidding" : adSource;
        }

        AnalyticsController.LogAdImpression(_platformName, adSource, adFormat, adUnitName, Currency, value);
        AnalyticsController.LogAdImpressionEvent(ImpressionRevenueEvent, _platformName, adSource, adFormat, adUnitName, Currency, value);

        var total = Preferences.GetFloat(AdsRevenueKey, 0f) + value;
        if (total >= RevenueReportThreshold)
        {
            AnalyticsController.LogRevenueTotalEvent(TotalRevenueEvent, Currency, total);
            total = 0f;
        }

        Preferences.SetFloat(AdsRevenueKey, total);
        Log.Info($"{AnalyticsController.AdImpressionEventName} {Currency} {value}");
        Log.Info($"{TotalRevenueEvent} {total}");
    }

    private static void UseEnglishNumbers()
    {
        CultureInfo.CurrentCulture = s_numbers;
        CultureInfo.CurrentUICulture = s_numbers;
    }

    private static string Text(object? value) => value switch
    {
        null => "",
        IFormattable formattable => formattable.ToString(null, s_numbers),
        _ => value.ToString() ?? "",
    };

    private static bool IsTrue(object? value) => value is true || (value is string text && bool.TryParse(text, out var parsed) && parsed);
}
