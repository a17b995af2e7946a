/*
 * Covers what the game learns from and asks of the device: identity, language, tablet check,
 * memory, network, vibration, the store page and the signed device upload. Most tests first create
 * a GameTestHost, which installs a desktop platform behind the static NativeController, and some
 * then swap in another platform. Since that state is static, the host comes first and is disposed
 * at the end. The request tests need no host, because DeviceInfoRequest.Build works from its
 * inputs alone.
 */
using Cadence.Engine;
using Cadence.Engine.Platform;
using Cadence.Game.Frame;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Sdk;

/// <summary>The device side: the base answers, the desktop's facts, vibration, review and the signed upload.</summary>
public sealed class DeviceBridgeTests
{
    /// <summary>
    /// Notes each length and then calls the base, so the desktop's own handling still runs.
    /// </summary>
    private sealed class RecordingDesktop : DesktopNativePlatform
    {
        public List<int> Vibrations { get; } = [];

        protected override void DoVibrator(int milliseconds)
        {
            Vibrations.Add(milliseconds);
            base.DoVibrator(milliseconds);
        }
    }

    /// <summary>
    /// Width over height is 0.5625, 0.75 and about 1.78. Turning the first screen on its side makes
    /// it a tablet, so the check depends on orientation and not just on the long side against the
    /// short one.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1536, 2048, true)]
    [InlineData(1920, 1080, true)]
    public void Without_a_device_side_the_base_answers_its_defaults_and_the_screen_decides_tablets(int width, int height, bool tablet)
    {
        using var game = new GameTestHost(platform: new HeadlessPlatform { Device = new DeviceFacts { ScreenWidth = width, ScreenHeight = height, DeviceModel = "Box" } });
        // Replaces the desktop platform that the host installed, so it must come after the host.
        NativeController.NativePlatform = new NativePlatformBase();

        // The model "Box" comes from the device facts given above; the other four are the fixed
        // answers of the base.
        Assert.Equal(("China", "en", "", "", "Box"), (NativeController.GetCountry(), NativeController.GetLanguage(), NativeController.GetDeviceManu(), NativeController.GetProvider(), NativeController.GetDeviceModel()));
        Assert.Equal(tablet, NativeController.GetIsTablet());
    }

    [Fact]
    public void The_desktop_answers_this_machines_facts_and_is_never_a_tablet()
    {
        // This is the size that counts as a tablet under the base platform, so the False below
        // shows the desktop giving its own answer. "fr-CA" splits into the language "fr" and the
        // country "Canada".
        using var game = new GameTestHost(platform: new HeadlessPlatform { Device = new DeviceFacts { ScreenWidth = 1536, ScreenHeight = 2048, Language = "fr-CA", OperatingSystem = "Linux 6.1" } });

        Assert.IsType<DesktopNativePlatform>(NativeController.NativePlatform);
        Assert.False(NativeController.GetIsTablet());
        Assert.Equal(("fr", "Canada", "Linux 6.1"), (NativeController.GetLanguage(), NativeController.GetCountry(), NativeController.GetDeviceSystemVersion()));
        // The answer depends on the machine running the test, so either constant is accepted.
        Assert.Contains(NativeController.GetNetwork(), new[] { NativePlatformBase.Reachable, NativePlatformBase.NotReachable });
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_for_later_starts()
    {
        string first;
        string dataDirectory;
        using (var game = new GameTestHost())
        {
            first = NativeController.GetDeviceId();
            Assert.Equal(first, NativeController.GetDeviceId());
            Assert.Equal(32, first.Length);
            dataDirectory = game.DataDirectory;

            // A second host on the same data directory plays the later start.
            var later = new HeadlessHost(new Engine.Scenes.RuntimeOptions { RethrowExceptions = true, DataDirectory = dataDirectory });
            // Makes sure that the next id is asked of the new runtime and not answered by the
            // first one.
            Assert.Same(later.Runtime, Engine.Scenes.Runtime.Current);
            Assert.Equal(first, NativeController.GetDeviceId());
        }

        // A host with a data directory of its own gets a new id, so the id belongs to the stored
        // data and not to the machine.
        using var other = new GameTestHost();
        Assert.NotEqual(first, NativeController.GetDeviceId());
    }

    /// <summary>
    /// 3800 / 1024 is about 3.7 and becomes 4; 4096 is exactly 4 and stays; one megabyte more gives
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(3800, 4)]
    [InlineData(4096, 4)]
    [InlineData(4097, 5)]
    [InlineData(2048, 2)]
    public void Memory_is_whole_gigabytes_rounded_up(int megabytes, int gigabytes) => Assert.Equal(gigabytes, DeviceUtils.MemoryGigabytes(megabytes));

    /// <summary>
    /// An empty or unknown answer counts as connected.
    /// </summary>
    [Theory]
    [InlineData("notReachable", false)]
    [InlineData("reachable", true)]
    [InlineData("wifi", true)]
    [InlineData("", true)]
    public void Only_not_reachable_means_offline(string network, bool connected) => Assert.Equal(connected, DeviceUtils.IsConnected(network));

    /// <summary>
    /// An undefined type still reaches the platform, with length 0. The preference 2 plays nothing,
    /// so the check is for exactly 1 and not for non-zero.
    /// </summary>
    [Theory]
    [InlineData(1, VibrateType.Short, new[] { 30 })]
    [InlineData(1, VibrateType.Medium, new[] { 100 })]
    [InlineData(1, VibrateType.Long, new[] { 500 })]
    [InlineData(1, (VibrateType)7, new[] { 0 })]
    [InlineData(0, VibrateType.Long, new int[0])]
    [InlineData(2, VibrateType.Long, new int[0])]
    public void Vibration_plays_its_length_only_while_the_preference_is_one(int preference, VibrateType type, int[] asked)
    {
        using var game = new GameTestHost();
        var desktop = new RecordingDesktop();
        NativeController.NativePlatform = desktop;
        Preferences.SetInt(GameSaveClass.VibratorEnable, preference);

        NativeController.PlayVibrate(type);

        Assert.Equal(asked, desktop.Vibrations);
    }

    [Fact]
    public void A_missing_vibrator_is_logged_once_and_an_absent_preference_means_on()
    {
        // No preference is set here. The message is logged when the desktop is asked to vibrate,
        // so its presence shows that a missing preference let the call through, and its single
        // appearance that the second call stayed quiet.
        using var game = new GameTestHost();

        NativeController.PlayVibrate(VibrateType.Short);
        NativeController.PlayVibrate(VibrateType.Long);

        Assert.Single(game.Infos, m => m == DesktopNativePlatform.NoVibratorMessage);
    }

    [Theory]
    [InlineData("https://store.example.test/cadence", true)]
    [InlineData("", false)]
    public void Review_opens_the_store_page_of_the_settings(string address, bool opens)
    {
        using var game = new GameTestHost();
        // Set after the host is up, so OpenReview has to read the current settings when it is
        // called.
        GameSettings.Current = new GameSettings { StoreReviewUrl = address };

        AppReview.OpenReview();

        // With an empty address no page opens, and a "requestFlowOperation:" message is logged in
        // place of the closing one.
        Assert.Equal(opens ? [address] : [], game.Host.Platform.OpenedUrls);
        Assert.Equal(opens, game.Infos.Contains("open review over !"));
        Assert.Equal(!opens, game.Infos.Any(m => m.StartsWith("requestFlowOperation:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_known_request_is_signed_over_project_device_time_and_body()
    {
        // The time is passed in and not read from a clock, which makes the URL, body and sign
        // repeatable.
        var request = DeviceInfoRequest.Build(new DeviceInfoRequest.Inputs(
            EventHost: "events.example.test",
            ProjectVersion: "1.2.0",
            ToggleType: 3,
            Email: "a@b.c",
            Content: "音符 \"skip\"",
            ProjectId: "p1",
            DeviceNum: "d1",
            Device: [new("deviceType", 2), new("deviceModel", "Desk"), new("network", true)],
            RequestTime: "1700000000"));

        Assert.Equal("https://events.example.test/api/pelto/event/v1/submit?requestTime=1700000000", request.Url);
        // Compared as text because the sign covers the exact body: another key order, spacing or
        // escaping would change it. Toggle type 3 becomes "1-3", device values keep their JSON
        // types and Chinese text stays unescaped.
        Assert.Equal(
            "{\"device\":{\"deviceType\":2,\"deviceModel\":\"Desk\",\"network\":true},\"deviceNum\":\"d1\",\"eventInfo\":{\"projectChannel\":\"Google\",\"projectVersion\":\"1.2.0\",\"type\":\"1-3\",\"email\":\"a@b.c\",\"content\":\"音符 \\\"skip\\\"\"},\"projectId\":\"p1\"}",
            request.Body);
        Assert.Equal(new Dictionary<string, string> { ["apiSign"] = "6690ea84ca52ece160396e49e71ddb2e", ["requestTime"] = "1700000000" }, request.Headers);
    }

    /// <summary>
    /// A bare host gets https in front, a given scheme is kept even when it is plain http, and a
    /// trailing slash doesn't lead to a double one.
    /// </summary>
    [Theory]
    [InlineData("events.example.test", "https://events.example.test/api/pelto/event/v1/submit?requestTime=1")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/api/pelto/event/v1/submit?requestTime=1")]
    [InlineData("https://events.example.test/", "https://events.example.test/api/pelto/event/v1/submit?requestTime=1")]
    public void An_event_host_with_its_scheme_is_used_as_written(string host, string url)
    {
        var request = DeviceInfoRequest.Build(new DeviceInfoRequest.Inputs(host, "1.0.0", 1, "", "", "p1", "d1", [], "1"));

        Assert.Equal(url, request.Url);
    }

    [Theory]
    [InlineData(RunMode.Release, "release.example.test")]
    [InlineData(RunMode.Debug, "test.example.test")]
    public void The_upload_goes_to_the_event_host_of_the_run_mode(RunMode mode, string host)
    {
        // Both hosts are present, so picking the wrong key gives a wrong name and not a missing
        // entry.
        var settings = new GameSettings
        {
            RunMode = mode,
            Hosts = new Dictionary<string, string> { [DeviceInfoRequest.ReleaseHostKey] = "release.example.test", [DeviceInfoRequest.TestHostKey] = "test.example.test" },
        };

        Assert.Equal(host, DeviceInfoRequest.EventHost(settings));
    }

    [Fact]
    public void The_device_facts_come_in_the_servers_order()
    {
        using var game = new GameTestHost(platform: new HeadlessPlatform { Device = new DeviceFacts { ScreenWidth = 800, ScreenHeight = 600, SystemMemoryMegabytes = 3800 } });

        var data = DeviceUtils.GetDeviceData();

        Assert.Equal(["deviceType", "deviceManu", "deviceBoard", "deviceBrand", "deviceModel", "height", "width", "buildVersion", "network", "mem", "country", "language", "provider"], data.Select(e => e.Key));
        // The indexes follow the key order checked above: 0 is deviceType, 5 height, 6 width and 9
        // mem, where 3800 megabytes become 4. The casts unbox, so a value stored as long would
        // throw.
        Assert.Equal((2, 600, 800, 4), ((int)data[0].Value, (int)data[5].Value, (int)data[6].Value, (int)data[9].Value));
    }
}
