using Cadence.Engine.UI;
using Cadence.Game.Frame;

namespace Cadence.Game.Sdk;

/// <summary>
/// The debug panel's window: the status rows, the moving fill and the test buttons, on the tips
/// layer above everything. What it shows is kept by <see cref="SDKDebugManager"/>, which follows the
/// services whether or not the window is open.
/// </summary>
public sealed class SDKDebugPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Debug/SDKDebugPanel.prefab";

    public const string StatesPath = "bg/states/";
    public const string StateLabel = "/state";
    public const string ProgressFillPath = "bg/progress/fill";
    public const string ShortVibrateButtonPath = "bg/buttons/shortVibrateBtn";
    public const string MidVibrateButtonPath = "bg/buttons/midVibrateBtn";
    public const string LongVibrateButtonPath = "bg/buttons/longVibrateBtn";
    public const string InsertAdButtonPath = "bg/buttons/insertAdBtn";
    public const string RewardAdButtonPath = "bg/buttons/rewardAdBtn";
    public const string CloseButtonPath = "bg/closeBtn";

    /// <summary>The status rows in the order they are shown.</summary>
    public static IReadOnlyList<string> Rows { get; } = ["crashReporter", "af", "analytics", "olva", "tp", "rewardAd", "insertAd", "banner"];

    public Text? crashReporterStateText;
    public Text? afStateText;
    public Text? analyticsStateText;
    public Text? olvaStateText;
    public Text? tpStateText;
    public Text? rewardAdStateText;
    public Text? insertAdStateText;
    public Text? bannerStateText;
    public Image? progressFill;

    private SDKDebugManager? _manager;

    public override void OnInit()
    {
        PanelPath = LayoutPath;
        panelOrder = PanelOrder.CanvasTips;
    }

    public override void Inited()
    {
        base.Inited();
        crashReporterStateText = State("crashReporter");
        afStateText = State("af");
        analyticsStateText = State("analytics");
        olvaStateText = State("olva");
        tpStateText = State("tp");
        rewardAdStateText = State("rewardAd");
        insertAdStateText = State("insertAd");
        bannerStateText = State("banner");
        progressFill = this.FindInLayout<Image>(ProgressFillPath);

        // A release build has no manager of its own; a panel asked for there brings one.
        _manager = SDKDebugManager.Current ?? SDKDebugManager.Create(Node);
        this.WireButton(ShortVibrateButtonPath, _manager.OnClickPlayShortVibrateButton);
        this.WireButton(MidVibrateButtonPath, _manager.OnClickPlayMidVibrateButton);
        this.WireButton(LongVibrateButtonPath, _manager.OnClickPlayLongVibrateButton);
        this.WireButton(InsertAdButtonPath, _manager.OnClickPlayInsertAdButton);
        this.WireButton(RewardAdButtonPath, _manager.OnClickPlayRewardAdButton);
        this.WireButton(CloseButtonPath, Close);
    }

    public override void OnShow(object?[] para) => _manager?.Bind(this);

    public override void OnClosing() => Unbind();

    public override void Destroy(PanelBase panel, string name)
    {
        Unbind();
        base.Destroy(panel, name);
    }

    private void Unbind()
    {
        if (_manager is { IsDestroyed: false } manager && ReferenceEquals(manager.progressFill, progressFill))
        {
            manager.Bind(null);
        }
    }

    private Text? State(string row) => this.FindInLayout<Text>(StatesPath + row + StateLabel);
}
