/*
 * Checks what the publisher bridge sends and what it stores across game starts, focus changes and
 * counted seconds. Each test starts the game through the shared bed, which hands back a recorder
 * of what reached the platform, then drives time by running frames or by starting again some hours
 * later. Records are compared as text, so property order matters as much as the values. The bed is
 * made anew for each test and disposed after it.
 */
using Cadence.Engine;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Sdk;

public sealed class OlvaControllerTests : IDisposable
{
    private readonly AnalyticsBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_first_start_ever_sends_both_versions_then_app_open_with_every_counter_at_one()
    {
        var sent = _bed.Start();

        Assert.Equal(
            [
                "set _inst_ver _inst_ver=2.3.0",
                "set _app_version _app_version=2.3.0",
                "app_open count=1 life_first=true day_first=true _day=1 user_day=1 user_24h=1",
            ],
            sent.Sent.Select(record => record.ToString()));
    }

    /// <summary>
    /// Hours are offsets from the first start, not gaps between starts, so 30 followed by 31 means
    /// one hour apart.
    /// </summary>
    public static TheoryData<double[], string> Restarts => new()
    {
        // Same day, an hour later: nothing is first any more.
        { [0, 1], "app_open count=2 life_first=false day_first=false _day=1 user_day=1 user_24h=1" },

        // 30 hours on: a new day, a new 24 hours, a new calendar day.
        { [0, 30], "app_open count=2 life_first=false day_first=true _day=2 user_day=2 user_24h=2" },

        // The last-open date keeps the first start's time, so an hour later both day counters go up again.
        { [0, 30, 31], "app_open count=3 life_first=false day_first=false _day=2 user_day=3 user_24h=3" },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void Later_starts_count_launches_and_days_from_the_first_start(double[] startHours, string lastAppOpen)
    {
        RecordingOlvaPlatform sent = null!;
        foreach (var hours in startHours)
        {
            // Only the recorder of the last start is kept, so the assertions below see that start
            // alone. The array needs at least one entry, or the recorder stays null.
            sent = _bed.Start(hours);
        }

        Assert.Equal(lastAppOpen, sent.Last("app_open").ToString());
        // The install version goes out on the very first start only, while the app version is sent
        // again on each restart.
        Assert.DoesNotContain(sent.Sent, record => record.Name == "_inst_ver");
        Assert.Contains(sent.Sent, record => record.ToString() == "set _app_version _app_version=2.3.0");
    }

    [Fact]
    public void Online_time_is_reported_every_twenty_counted_seconds_and_at_a_focus_loss()
    {
        var sent = _bed.Start();
        // Drops the start-up records so that the exact list below begins with the first
        // online-time report.
        sent.Sent.Clear();

        // 45 one-second frames give full slices at 20 and 40, and the focus loss flushes the
        // remaining 5. _active_duration carries the running total, _duration just the slice.
        _bed.Host.RunFrames(45, 1f);
        OlvaController.OnFocus(false);

        Assert.Equal(
            [
                "set _active_duration _active_duration=20",
                "app_run _duration=20 _day=1 user_day=1 user_24h=1",
                "set _active_duration _active_duration=40",
                "app_run _duration=20 _day=1 user_day=1 user_24h=1",
                "set _active_duration _active_duration=45",
                "app_run _duration=5 _day=1 user_day=1 user_24h=1",
                "app_background mode_name=back _day=1 user_day=1 user_24h=1",
            ],
            sent.Sent.Select(record => record.ToString()));
        Assert.Equal(0, SDKLocalData.OnLineTime);
        Assert.Equal(45, SDKLocalData.TotalOnLineTime);
    }

    [Fact]
    public void Focus_gain_reports_the_milliseconds_since_the_last_loss_and_the_first_one_since_start_up()
    {
        var sent = _bed.Start();
        _bed.Host.RunFrames(3, 0.5f);

        // No focus loss has happened yet, so the span runs from start-up: 3 frames of 0.5 s make
        // 1500 ms. The second gain counts from the loss: 5 frames of 0.25 s make 1250 ms.
        OlvaController.OnFocus(true);
        var first = sent.Last("app_foreground")["background_duration"].Int;
        OlvaController.OnFocus(false);
        _bed.Host.RunFrames(5, 0.25f);
        OlvaController.OnFocus(true);

        Assert.Equal(1500, first);
        Assert.Equal(1250, sent.Last("app_foreground")["background_duration"].Int);
    }

    [Fact]
    public void A_focus_loss_while_an_ad_is_on_screen_is_labelled_ad()
    {
        var sent = _bed.Start();
        AdsController.isPlayingRewardAd = true;

        OlvaController.OnFocus(false);

        Assert.Equal("ad", sent.Last("app_background").Text("mode_name"));
    }

    [Fact]
    public void Total_online_time_carries_over_restarts_and_the_run_counter_starts_again()
    {
        _bed.Start();
        _bed.Host.RunFrames(7, 1f);
        _bed.Start(1);
        _bed.Host.RunFrames(3, 1f);

        // 7 seconds before the restart plus 3 after it make 10, even though neither run reached a
        // 20-second report.
        Assert.Equal(10, SDKLocalData.TotalOnLineTime);
        Assert.Equal(3, SDKLocalData.OnLineTime);
    }

    [Fact]
    public void Before_the_bridge_starts_nothing_is_sent_and_there_is_no_device_id()
    {
        _bed.Start(initBridge: false);

        // Both calls have to return quietly without the bridge; an exception from either would
        // fail the test here.
        AnalyticsController.Event("x");
        AnalyticsController.SetABTest1GroupProperty("A");

        Assert.Null(OlvaController.GetDeviceId());
        Assert.Equal((1, 1, 1), (OlvaController.targetDay, OlvaController.realDay, OlvaController.userDay));
    }

    [Fact]
    public void The_bookkeeping_dates_are_kept_under_their_keys_on_the_publisher_clock()
    {
        _bed.Start();

        var stored = Preferences.GetString(OlvaController.RegisterDateKey);
        Assert.Equal(stored, Preferences.GetString(OlvaController.LastOpenDateKey));
        // The stored text is local time eight hours ahead of UTC. DateTime equality compares ticks
        // and ignores the kind, so the parsed value can match a UTC one.
        Assert.Equal(AnalyticsBed.FirstStartUtc.AddHours(8), DateTime.Parse(stored, System.Globalization.CultureInfo.CurrentCulture));
        Assert.Equal("1", Preferences.GetString(OlvaController.User24hKey));
        Assert.Equal("1", Preferences.GetString(OlvaController.UserDayKey));
        Assert.False(SDKLocalData.IsNewUser);
        Assert.Equal("2.3.0", SDKLocalData.FirstInstallVersion);
    }
}
