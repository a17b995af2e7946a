/*
 * Checks that the outside services come up in order with the right identifiers, and which
 * milestones the attribution manager sends for shown ads and play time. Each test builds an
 * SdkGame, seeds stored counters before or after Start depending on what is examined, then runs
 * frames and reads the milestones, logs or preferences. Conversion answers arrive on another
 * thread and take effect on a later frame, so those tests wait for the answer and then step.
 */
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Game.Frame;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Sdk;

/// <summary>The start of the outside services, the identifiers and the attribution manager's milestones.</summary>
public sealed class SdkBootstrapTests
{
    [Fact]
    public void The_services_start_in_order_before_the_first_frame_with_the_identifiers_of_the_settings()
    {
        using var sdk = new SdkGame().Start();

        var manager = SDKManager.Instance;
        Assert.Equal("SDKManager", manager.Node.Name);
        Assert.Equal(["AFManager", "OnLineConfig"], manager.Node.Children.Select(c => c.Name));
        Assert.Same(manager.Node.Children[1], manager._OnLineConfig);
        Assert.Equal("project42", SDKID.ProjectId);
        Assert.Equal("", SDKID.TpInsertId);
        Assert.True(CrashReporter.IsInitialized);
        Assert.True(AnalyticsService.CollectionEnabled);
        Assert.True(sdk.Attribution.Started);
        Assert.Equal((SdkGame.DevKey, "attribution.example.test", true), (sdk.Attribution.DevKey, sdk.Attribution.HostName, sdk.Attribution.IsDebug));
        // The customer id joins the device id and the publisher id with a bar, so both must be
        // known before the attribution service starts.
        Assert.Equal(NativeController.GetDeviceId() + "|" + SdkGame.OlvaId, sdk.Attribution.CustomerUserId);
        Assert.DoesNotContain(sdk.Game.Logs.Messages(LogType.Warning), m => m.Contains("\"SDKManager\"", StringComparison.Ordinal));
        Assert.Equal(0L, sdk.Game.Host.FrameCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_an_attribution_key_the_service_stays_off_and_no_milestone_is_sent(bool withSet)
    {
        using var sdk = new SdkGame(devKey: "", withSet: withSet).Start();

        Assert.Contains(AFManager.MissingDevKeyMessage, sdk.Game.Logs.Messages(LogType.Error));
        // With the identifier set present no warning may name it; without the set one must. The
        // missing-key error is expected either way.
        Assert.Equal(withSet, !sdk.Game.Logs.Messages(LogType.Warning).Any(m => m.Contains(SDKID.SDKID_Android_Overseas, StringComparison.Ordinal)));
        Assert.False(sdk.Attribution.Started);
        Assert.Equal(0, SdkGame.Af.deviceMemory);
        // Five shown ads and two seconds of play would give the service a chance to report, so the
        // empty list shows that it is off.
        SDKLocalData.RewardAdShowedCount = 5;
        sdk.Game.Host.RunFor(2f);
        Assert.Empty(sdk.Milestones);
        Assert.DoesNotContain(sdk.Game.Infos, m => m.StartsWith("[AF]设备内存", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2048, 2, false)]
    [InlineData(3000, 3, true)]
    [InlineData(4096, 4, true)]
    public void Device_memory_is_reported_and_decides_the_milestones(int megabytes, int gigabytes, bool milestones)
    {
        using var sdk = new SdkGame(megabytes).Start();

        // 3000 MB is about 2.93 GB and must come out as 3, so the value is not cut down. That
        // matters because anything under 3 counts as a low device, which sends no milestones.
        Assert.Equal(gigabytes, SdkGame.Af.deviceMemory);
        Assert.Equal(gigabytes < 3, SdkGame.Af.IsLowDevice);
        Assert.Contains($"[AF]设备内存{gigabytes}G", sdk.Game.Infos);
        Assert.Contains("[AF]设备是手机", sdk.Game.Infos);
        SDKLocalData.IntsertAdShowedCount = 2;
        SDKLocalData.RewardAdShowedCount = 3;

        // The publisher bridge counts the play time each second, just before the attribution looks.
        Preferences.SetInt(GameSaveClass.TotalOnLineTime, 299);
        // 2 + 3 shown ads make 5, and one counted second lifts 299 to 300, which is five minutes.
        // The extra 0.05 s makes sure the one-second tick falls inside the run.
        sdk.Game.Host.RunFor(1.05f);
        Assert.Equal(milestones ? ["video_count_5", "online_time_Lv.5"] : [], sdk.Milestones);
    }

    /// <summary>
    /// The total includes the ad added by the test: 4+0+1 is 5 and 0+44+1 is 45, 40+9+1 is 50 and
    /// past the limit, 3+3+1 is 7 and no multiple of five.
    /// </summary>
    [Theory]
    [InlineData(4, 0, "video_count_5")]
    [InlineData(0, 44, "video_count_45")]
    [InlineData(40, 9, null)]
    [InlineData(3, 3, null)]
    public void Every_fifth_shown_ad_of_either_kind_is_a_milestone_up_to_forty_five(int interstitials, int rewardedBefore, string? expected)
    {
        using var sdk = new SdkGame().Start();
        // The counts are written straight to the preferences so that seeding sends nothing; only
        // the property's setter below triggers the check.
        Preferences.SetInt(GameSaveClass.IntsertAdShowedCount, interstitials);
        Preferences.SetInt(GameSaveClass.RewardAdShowedCount, rewardedBefore);

        SDKLocalData.RewardAdShowedCount += 1;

        Assert.Equal(expected is null ? [] : [expected], sdk.Milestones);
    }

    [Fact]
    public void Play_time_from_3599_sends_the_sixtieth_minute_once_and_then_stops_checking()
    {
        // The publisher bridge counts the play time each second, just before the attribution looks:
        // 3599 after the first second, 3600 after the second, 3601 after the third.
        using var sdk = new SdkGame();
        // Must be stored before Start, which reads the total to decide whether play time is
        // checked at all.
        Preferences.SetInt(GameSaveClass.TotalOnLineTime, 3598);
        sdk.Start();
        Assert.True(SdkGame.Af.IsCheckingOnLineTime);

        sdk.Game.Host.RunFor(1.05f);
        Assert.Equal(3599, SDKLocalData.TotalOnLineTime);
        Assert.Empty(sdk.Milestones);
        sdk.Game.Host.RunFor(1f);
        Assert.Equal(["online_time_Lv.60"], sdk.Milestones);
        Assert.Contains("[AF]上报用户时长:60", sdk.Game.Infos);
        // The total reaches 3601 here, which ends the checking and leaves the list with its single
        // entry.
        sdk.Game.Host.RunFor(1f);
        Assert.False(SdkGame.Af.IsCheckingOnLineTime);
        Assert.Equal(["online_time_Lv.60"], sdk.Milestones);
    }

    [Theory]
    [InlineData(3600)]
    [InlineData(5000)]
    public void Play_time_is_not_checked_at_all_once_it_passed_3599(int total)
    {
        using var sdk = new SdkGame();
        Preferences.SetInt(GameSaveClass.TotalOnLineTime, total);
        sdk.Start();

        // At exactly 3600 the checking is already off, so a restart after the full hour does not
        // send the last milestone again.
        Assert.False(SdkGame.Af.IsCheckingOnLineTime);
    }

    [Fact]
    public async Task The_stand_in_answers_an_organic_install_from_its_own_thread_on_a_later_frame()
    {
        using var sdk = new SdkGame();
        var heard = new List<SDKInitSuccessType>();
        sdk.Start();
        // Listening after Start is early enough, because the event is raised on a frame and none
        // has run yet.
        EventCenter.AddListener<SDKInitType, SDKInitSuccessType>(SDKInitType.InitSuccess, heard.Add);

        await sdk.Attribution.Answered.WaitAsync(TimeSpan.FromSeconds(30));
        // The answer has been given on the other thread, but the preference stays at 0 until the
        // next frame handles it.
        Assert.Equal(0, Preferences.GetInt(GameSaveClass.IsNatureUser, 0));
        sdk.Game.Host.Step();

        Assert.Equal([SDKInitSuccessType.AfInitSuccess], heard);
        Assert.Equal(1, Preferences.GetInt(GameSaveClass.IsNatureUser, 0));
        Assert.Contains(sdk.Game.Infos, m => m.StartsWith("[AF] didReceiveConversionData:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Where the answer decides, the starting value is the opposite of the expected one, so a call
    /// without effect would fail. Going from 1 to 0 takes both Non-organic and a media source; with
    /// either missing, or with unreadable text, the value is still 1. Case does not matter for
    /// organic.
    /// </summary>
    [Theory]
    [InlineData("{\"af_status\":\"Non-organic\",\"media_source\":\"ads\"}", 1, 0)]
    [InlineData("{\"af_status\":\"organic\"}", 0, 1)]
    [InlineData("{\"af_status\":\"ORGANIC\"}", 0, 1)]
    [InlineData("{\"af_status\":\"Non-organic\"}", 1, 1)]
    [InlineData("{\"media_source\":\"ads\"}", 1, 1)]
    [InlineData("not json", 1, 1)]
    public async Task A_conversion_answer_sets_whether_the_install_was_organic(string data, int before, int after)
    {
        using var sdk = new SdkGame().Start();
        await sdk.Attribution.Answered.WaitAsync(TimeSpan.FromSeconds(30));
        sdk.Game.Host.Step();
        Preferences.SetInt(GameSaveClass.IsNatureUser, before);

        await Task.Run(() => SdkGame.Af.onConversionDataSuccess(data));
        sdk.Game.Host.Step();

        Assert.Equal(after, Preferences.GetInt(GameSaveClass.IsNatureUser, 0));
    }

    [Theory]
    [InlineData(nameof(AFManager.onConversionDataFail), "didReceiveConversionDataWithError")]
    [InlineData(nameof(AFManager.onAppOpenAttribution), "onAppOpenAttribution")]
    [InlineData(nameof(AFManager.onAppOpenAttributionFailure), "onAppOpenAttributionFailure")]
    public async Task The_other_callbacks_only_log_with_their_tag(string callback, string tag)
    {
        using var sdk = new SdkGame().Start();
        // Attribute arguments cannot hold delegates, so the callback comes as a name and is bound
        // here to the running manager, which is why the game is started first.
        Action<string> call = callback switch
        {
            nameof(AFManager.onConversionDataFail) => SdkGame.Af.onConversionDataFail,
            nameof(AFManager.onAppOpenAttribution) => SdkGame.Af.onAppOpenAttribution,
            _ => SdkGame.Af.onAppOpenAttributionFailure,
        };

        // Called from a pool thread, as the conversion answers are, so the line is looked for only
        // after a frame has run.
        await Task.Run(() => call("text"));
        sdk.Game.Host.Step();

        Assert.Contains($"[AF] {tag}: text", sdk.Game.Infos);
    }
}
