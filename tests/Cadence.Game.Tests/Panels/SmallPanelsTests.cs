/*
 * Drives small tips panels by stepping a headless game in fixed frames and reading the scene nodes
 * they leave behind. SettingsTestBed owns the game, and its static Panels gives the tips layer on
 * which toasts, the network notice and the instantiated prefabs are looked up. Timed behaviour is
 * checked by running to just before and just after the expected moment. The two fakes at the end
 * replace the network check and the native platform and count the calls made to them; each must be
 * in place before the code that uses it runs.
 */
using Cadence.Engine.Scenes;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Menus;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Panels;

/// <summary>The network check, the toast, the rating prompt and the coin burst, as authored.</summary>
public sealed class SmallPanelsTests : IDisposable
{
    private const float Frame = SettingsTestBed.Frame;
    /// <summary>
    /// The language is fixed because the tests compare toast texts with English sentences.
    /// </summary>
    private readonly SettingsTestBed _bed = new("en-US");

    public void Dispose() => _bed.Dispose();

    private static PanelController Panels => SettingsTestBed.Panels;

    private static Node Tips => Panels.Layers[PanelOrder.CanvasTips];

    private static bool NoticeUp => Panels.IsOpenPanel(nameof(NetWorkPanel));

    [Fact]
    public void Offline_the_notice_comes_up_at_the_first_check_and_goes_at_the_next_check_after_the_network_returns()
    {
        var network = new FakeNetwork { Connected = false };
        NetWorkCheck.Current = network;
        // The value is discarded: reading Instance is enough to get the checks going, and the fake
        // network is already in place by then.
        _ = CheckNetWorkManager.Instance;
        _bed.Host.Step(Frame);

        // With the frame stepped above, this stops about two frames short of the first check; the
        // four frames that follow end about two past it.
        _bed.RunFor(CheckNetWorkManager.FirstCheckSeconds - (3 * Frame));
        Assert.False(NoticeUp);
        _bed.RunFor(4 * Frame);
        Assert.True(NoticeUp);
        Assert.Same(Tips, Panels.GetPanel(nameof(NetWorkPanel))!.panelTransform.Parent);
        Assert.Equal(1, network.Checks);

        network.Connected = true;
        // Counting from about two frames after the first check, this ends about one frame before
        // the second, so the notice is still up although the network is back; the next four frames
        // cross that check.
        _bed.RunFor(CheckNetWorkManager.CheckIntervalSeconds - (3 * Frame));
        Assert.True(NoticeUp);
        _bed.RunFor(4 * Frame);
        Assert.False(NoticeUp);
        Assert.Equal(2, network.Checks);
    }

    [Fact]
    public void Online_no_notice_ever_comes_up_and_the_checks_go_on_every_four_seconds()
    {
        var network = new FakeNetwork { Connected = true };
        NetWorkCheck.Current = network;
        _ = CheckNetWorkManager.Instance;
        _bed.Host.Step(Frame);

        // One first check and three intervals make four checks, and the three extra frames carry
        // the run past the last of them.
        _bed.RunFor(CheckNetWorkManager.FirstCheckSeconds + (3 * CheckNetWorkManager.CheckIntervalSeconds) + (3 * Frame));

        Assert.False(NoticeUp);
        Assert.Equal(4, network.Checks);
    }

    /// <summary>
    /// Each fade lasts half a second: 0.25 / 0.5 = 0.5 on the way in and (2 - 1.75) / 0.5 = 0.5 on
    /// the way out. From 2 s on the alpha stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(1.75f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(3f, 0f)]
    public void The_toast_fades_in_for_half_a_second_holds_a_second_and_fades_out(float t, float alpha) =>
        Assert.Equal(alpha, Toast.AlphaAt(t), 4);

    [Fact]
    public void A_toast_shows_its_message_on_the_tips_layer_in_front_and_stops_after_two_seconds()
    {
        Toast.Tell("Hello");
        var toast = Tips.GetComponentsInChildren<Toast>().Single();
        Assert.Equal("Hello", toast.text!.Content);
        Assert.Equal(0f, toast.canvasGroup!.Alpha);

        _bed.RunFor(0.25f);
        // Time moves in whole frames, so the alpha is compared to one decimal only.
        Assert.Equal(0.5f, toast.canvasGroup.Alpha, 1);
        Assert.True(toast.isShowing);
        // The notice also goes on the tips layer, after the toast; the toast must still be the
        // layer's last child below, so it has to move back in front while it shows.
        Panels.Open<NetWorkPanel>();
        _bed.RunFor(0.75f);
        Assert.Equal(1f, toast.canvasGroup.Alpha);
        Assert.Same(toast.Node, Tips.GetChild(Tips.ChildCount - 1));

        // 0.25 + 0.75 + 1.1 = 2.1 s in total, just past the toast's two seconds.
        _bed.RunFor(1.1f);
        Assert.False(toast.isShowing);
        Assert.Equal(0f, toast.canvasGroup.Alpha);

        Toast.Tell("Again");
        // A finished toast is used again with the new text, so the layer still holds a single one.
        Assert.Same(toast, Tips.GetComponentsInChildren<Toast>().Single());
        Assert.Equal("Again", toast.text.Content);
    }

    [Fact]
    public void A_toast_made_from_terms_follows_a_language_change_while_it_shows()
    {
        var kept = Path.Combine("/data", "GlobleData.ksf.damaged-1");
        // The text is passed as a function so that it can be made again in another language; a
        // finished string would stay English after the change below.
        Toast.Tell(() => DamagedFileNotice.Message(kept, null)!);
        var toast = Tips.GetComponentsInChildren<Toast>().Single();
        Assert.StartsWith("Your progress file was damaged", toast.text!.Content, StringComparison.Ordinal);

        SettingsTestBed.Languages.ChangeLanguage(SettingsTestBed.Languages.languageList.IndexOf("Russian"));

        Assert.Equal("Файл прогресса был повреждён; его копия сохранена как GlobleData.ksf.damaged-1.", toast.text.Content);
    }

    [Theory]
    [InlineData("GlobleData/GlobleData.ksf", "Your progress file was damaged; a copy was kept as GlobleData.ksf.damaged-")]
    [InlineData("preferences.json", "Your settings file was damaged; a copy was kept as preferences.json.damaged-")]
    public void A_damaged_file_at_start_up_is_set_aside_and_the_player_is_told_where_its_copy_is(string file, string told)
    {
        // This bed starts after _bed, with the unreadable file already in its data folder, and
        // Panels is read only afterwards, so the toast found is the one from this start-up.
        using var bed = new SettingsTestBed(dataFiles: new Dictionary<string, string> { [file] = "not a save {" });

        var toast = Panels.Layers[PanelOrder.CanvasTips].GetComponentsInChildren<Toast>().Single();
        Assert.StartsWith(told, toast.text!.Content, StringComparison.Ordinal);
        // Cuts the copy's file name out of the message. For preferences.json the slice begins 16 +
        // 9 = 25 characters before the end of told, where the name starts, and ^1 drops the
        // closing full stop.
        var kept = toast.text.Content[(told.Length - (Path.GetFileName(file).Length + ".damaged-".Length))..^1];
        Assert.True(File.Exists(Path.Combine(bed.Game.DataDirectory, Path.GetDirectoryName(file)!, kept)), kept);
    }

    [Fact]
    public void A_clean_start_tells_the_player_nothing() =>
        Assert.Empty(Tips.GetComponentsInChildren<Toast>());

    /// <summary>
    /// A null path stands for a file that was not damaged, and two nulls give a null message. Only
    /// the file name appears in the text, without the /data folder.
    /// </summary>
    [Theory]
    [InlineData("GlobleData.ksf.damaged-20261225T231500000Z", null, "Your progress file was damaged; a copy was kept as GlobleData.ksf.damaged-20261225T231500000Z.")]
    [InlineData(null, "preferences.json.damaged-1", "Your settings file was damaged; a copy was kept as preferences.json.damaged-1.")]
    [InlineData(null, null, null)]
    public void The_damaged_file_notice_names_the_copy_that_was_kept(string? save, string? preferences, string? message) =>
        Assert.Equal(message, DamagedFileNotice.Message(save is null ? null : Path.Combine("/data", save), preferences is null ? null : Path.Combine("/data", preferences)));

    /// <summary>
    /// The index counts from zero, so 3 is the fourth star and the lowest that opens a review.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void A_star_lights_the_stars_up_to_it_asks_for_a_review_from_four_stars_and_the_prompt_goes(int index, bool review)
    {
        var reviews = new CountingReviews();
        NativeController.NativePlatform = reviews;
        var prompt = Loader.Instantiate("Assets/DadevArov/Prefabs/Tips/IosPraisePanel.prefab", Tips)!.GetComponent<IosPraisePanel>()!;
        Assert.Equal(new System.Numerics.Vector2(840, 860), prompt.Node.Find(IosPraisePanel.BgPath)!.Rect!.SizeDelta);

        MenusTestBed.Tap(prompt.starNode!.GetChild(index).GetComponent<Engine.UI.Widgets.Button>());
        _bed.Host.Step(Frame);

        // For index 2 the expected row is true, true, true, false, false. The stars are read from
        // the prompt's own nodes even though the prompt is destroyed by now.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i <= index), Enumerable.Range(0, 5).Select(i => prompt.starNode.GetChild(i).Find(IosPraisePanel.LitPath)!.ActiveSelf));
        Assert.Equal(review ? 1 : 0, reviews.Opened);
        Assert.True(prompt.Node.IsDestroyed);
    }

    [Fact]
    public void Not_now_closes_the_prompt_without_a_review()
    {
        var reviews = new CountingReviews();
        NativeController.NativePlatform = reviews;
        var prompt = Loader.Instantiate("Assets/DadevArov/Prefabs/Tips/IosPraisePanel.prefab", Tips)!.GetComponent<IosPraisePanel>()!;

        MenusTestBed.Tap(prompt.Node.Find(IosPraisePanel.NotNowPath)!.GetComponent<Engine.UI.Widgets.Button>());
        _bed.Host.Step(Frame);

        Assert.True(prompt.Node.IsDestroyed);
        Assert.Equal(0, reviews.Opened);
    }

    [Fact]
    public void Ten_coins_pop_out_a_tenth_of_a_second_apart_scatter_and_all_land_on_the_target_and_stay()
    {
        var burst = Loader.Instantiate("Assets/DadevArov/Prefabs/Tips/FlyCoinPanel.prefab", Tips)!.GetComponent<FlyCoinPanel>()!;
        _bed.Host.Step(Frame);
        Assert.Single(burst.Coins);
        Assert.Equal(0f, burst.Coins[0].LocalScale.X, 2);

        // Coins appear at 0, 0.1, 0.2, 0.3 and 0.4 s, so 0.45 s falls midway between the fifth and
        // the sixth.
        _bed.RunFor(0.45f);
        Assert.Equal(5, burst.Coins.Count);
        Assert.All(burst.Coins, c => Assert.True(c.ActiveSelf));

        // The last coin is made at 0.9 s; its scatter, pause and flight at 500 units a second take 0.5 + 0.2 + d / 500.
        var distance = (burst.coinEndPos!.LocalPosition - burst.coin!.LocalPosition).Length();
        // The distance is taken from the coin's starting place, not from where it scatters to. The
        // 0.45 s already run and the extra 0.1 s leave 0.55 s, or 275 units at 500 a second, for a
        // longer flight.
        _bed.RunFor(0.9f + FlyCoinPanel.ScatterSeconds + FlyCoinPanel.HoldSeconds + (distance / burst.moveSpeed) + 0.1f);

        Assert.Equal(FlyCoinPanel.CoinCount, burst.Coins.Count);
        Assert.All(burst.Coins, c =>
        {
            Assert.False(c.IsDestroyed);
            Assert.Equal(1f, c.LocalScale.X, 3);
            Assert.True((c.LocalPosition - burst.coinEndPos.LocalPosition).Length() < 0.01f);
        });
    }

    /// <summary>
    /// Counts each call whatever it answers, so a test can prove that checks ran even when no
    /// notice came up.
    /// </summary>
    private sealed class FakeNetwork : INetWorkCheck
    {
        public bool Connected { get; set; }

        public int Checks { get; private set; }

        public bool IsConnected()
        {
            Checks++;
            return Connected;
        }
    }

    // Counts the store reviews the device bridge is asked for.
    private sealed class CountingReviews : NativePlatformBase
    {
        public int Opened { get; private set; }

        public override void OpenReview() => Opened++;
    }
}
