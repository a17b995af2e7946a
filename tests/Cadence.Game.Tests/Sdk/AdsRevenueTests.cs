/*
 * Feeds impressions to the ad adapter and reads the resulting events from the bed's trail. Each
 * impression is reported by itself and also added to a total kept in Preferences, which is sent
 * and cleared once it reaches 0.01. The remaining tests cover the parsing and naming that these
 * reports depend on.
 */
using System.Globalization;
using Cadence.Engine;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Sdk;

/// <summary>Impression revenue: the per-impression reports, and the running total reported once it reaches a cent.</summary>
public sealed class AdsRevenueTests
{
    /// <summary>
    /// An eCPM is a price per thousand impressions, so 15 is worth 0.015 and is reported at once,
    /// while two of 4 make 0.008 and stay unreported. Strings and numbers are mixed because the
    /// adapter accepts both.
    /// </summary>
    public static TheoryData<object[], float[]> Totals() => new()
    {
        // Three impressions of 4 stay under a cent until the third brings 0.012.
        { ["4", "4", "4"], [0.012f] },
        { [15], [0.015f] },
        { ["4", "4"], [] },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void The_total_is_reported_whole_once_it_reaches_a_cent_and_starts_again_from_nothing(object[] ecpms, float[] reported)
    {
        using var bed = new AdsTestBed();
        bed.TakeEvents();
        foreach (var ecpm in ecpms)
        {
            Impression(bed, new Dictionary<string, object> { ["tpAdUnitId"] = AdsTestBed.InsertUnit, ["ecpm"] = ecpm });
        }

        // The trail is copied, not drained, so both kinds of event can be picked out of the same
        // snapshot.
        var sent = bed.Trail.ToList();
        var revenue = sent.Where(e => e.Name == "ads_revenue").ToList();
        Assert.Equal(ecpms.Length, revenue.Count);
        Assert.All(revenue, e => Assert.Equal("Interstitial", e.Properties["adzcode"]));
        Assert.Equal(AdsTpPlatform.ObjectToFloat(ecpms[0]) / 1000f, (float)revenue[0].Properties["revenue"], 6);

        // The value is a boxed double, which must be unboxed as double before it can be narrowed
        // to float.
        var totals = sent.Where(e => e.Name == AdsTpPlatform.TotalRevenueEvent).Select(e => (float)(double)e.Properties["value"]).ToArray();
        Assert.Equal(reported.Length, totals.Length);
        for (var i = 0; i < totals.Length; i++)
        {
            Assert.Equal(reported[i], totals[i], 5);
        }

        // A reported total leaves nothing behind. The one row without a report uses impressions of
        // 4, so 2 × 0.004 = 0.008 must remain stored.
        var left = reported.Length > 0 ? 0f : ecpms.Length * 0.004f;
        Assert.Equal(left, Preferences.GetFloat(AdsTpPlatform.AdsRevenueKey), 5);
    }

    [Theory]
    [InlineData(true, "Bidding")]
    [InlineData(false, "HouseAds")]
    public void A_bidding_impression_is_named_bidding_and_any_other_after_its_source(bool bidding, string unitName)
    {
        using var bed = new AdsTestBed();
        bed.TakeEvents();

        var culture = CultureInfo.CurrentCulture;
        Impression(bed, new Dictionary<string, object>
        {
            ["tpAdUnitId"] = AdsTestBed.RewardUnit,
            ["ecpm"] = "2",
            ["adSourceName"] = "HouseAds",
            ["isBiddingNetwork"] = bidding,
        });

        // The report borrows the main thread's number culture and gives it back.
        Assert.Same(culture, CultureInfo.CurrentCulture);

        var impression = bed.Trail.Single(e => e.Name == AnalyticsController.AdImpressionEventName).Properties;
        Assert.Equal(unitName, impression["ad_unit_name"]);
        Assert.Equal("RewardVideo", impression["ad_format"]);
        Assert.Equal("USD", impression["currency"]);
    }

    // Impressions come from the network's thread, as they do in the game.
    private static void Impression(AdsTestBed bed, Dictionary<string, object> adInfo)
    {
        // The call runs on a pool thread and is waited for, so an exception in it fails the test.
        // Sync then lets the main thread send what was posted.
        Assert.True(Task.Run(() => bed.Adapter.OnGlobalAdImpression(adInfo)).Wait(TimeSpan.FromSeconds(20)));
        bed.Sync();
    }

    /// <summary>
    /// Text that is not a number as a whole falls back to its leading digits and stops at the first
    /// other character, so "12.5x" gives 12, not 12.5. Without leading digits the result is 0.
    /// </summary>
    [Theory]
    [InlineData("12.5x", 12f)]
    [InlineData("12.5", 12.5f)]
    [InlineData("4", 4f)]
    [InlineData(15, 15f)]
    [InlineData("x12", 0f)]
    [InlineData(null, 0f)]
    public void Ecpm_reads_as_a_number_or_its_leading_digits(object? ecpm, float expected) =>
        Assert.Equal(expected, AdsTpPlatform.ObjectToFloat(ecpm));

    [Fact]
    public void Ad_kinds_are_named_by_unit_id_and_an_empty_id_is_the_banner_while_it_has_none()
    {
        // The empty string matches the banner because the bed configures its id as empty. An id
        // that matches no unit gives the text "Null", not a null reference.
        using var bed = new AdsTestBed();
        Assert.Equal(
            ["RewardVideo", "Interstitial", "Banner", "Splash", "Null"],
            new[] { AdsTestBed.RewardUnit, AdsTestBed.InsertUnit, "", AdsTestBed.SplashUnit, "other" }.Select(bed.Adapter.GetAdType));
    }
}
