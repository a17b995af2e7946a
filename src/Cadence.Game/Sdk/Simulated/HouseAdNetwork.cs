namespace Cadence.Game.Sdk;

/// <summary>
/// The desktop's ad network: house ads for our own songs and characters. Units load on the network's
/// thread after the configured delay and fill at the configured rate (an unfilled unit is tried again
/// later); a shown ad goes to the presenter, which puts its card on screen, and what the player does
/// with the card comes back here to be reported from the network's thread, as a real network would.
/// </summary>
public sealed class HouseAdNetwork : IAdMediation, IDisposable
{
    /// <summary>Error codes the network reports.</summary>
    public const int NoFill = 1001;
    public const int NoUnitId = 1002;
    public const int NotReady = 1003;
    public const int ShowFailed = 1004;

    /// <summary>The name impressions give as their source.</summary>
    public const string SourceName = "HouseAds";

    private readonly AdSimulationSettings _settings;
    private readonly IHouseAdPresenter _presenter;
    private readonly Random _random;
    private readonly List<Action<IReadOnlyDictionary<string, object>?>> _impressionListeners = [];

    public HouseAdNetwork(AdSimulationSettings settings, IAdNetworkClock clock, IHouseAdPresenter presenter)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(presenter);
        _settings = settings;
        _presenter = presenter;
        _random = new Random(settings.Seed ?? Engine.EngineRandom.NextSeed());
        Thread = new AdNetworkThread(clock);
        RewardVideo = new HouseAdKind(this, HouseAdFormat.RewardVideo);
        Interstitial = new HouseAdKind(this, HouseAdFormat.Interstitial);
        Banner = new HouseAdKind(this, HouseAdFormat.Banner);
    }

    public IAdKind RewardVideo { get; }

    public IAdKind Interstitial { get; }

    public IAdKind Banner { get; }

    internal AdNetworkThread Thread { get; }

    internal AdSimulationSettings Settings => _settings;

    /// <summary>Completes once the network has nothing left to do now; what waits on its clock is left waiting.</summary>
    public Task WhenIdle() => Thread.WhenIdle();

    public void AddGlobalImpressionListener(Action<IReadOnlyDictionary<string, object>?> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Thread.Post(() => _impressionListeners.Add(listener));
    }

    public void Dispose() => Thread.Dispose();

    // Draws happen on the network's thread only.
    internal bool Draw(double rate) => rate >= 1 || (rate > 0 && _random.NextDouble() < rate);

    internal int DrawCreative() => _random.Next(int.MaxValue);

    internal void Present(HouseAdShowing showing) => _presenter.Present(showing);

    internal void ReportImpression(HouseAdShowing showing)
    {
        var info = new Dictionary<string, object>
        {
            ["ecpm"] = _settings.Ecpm,
            ["tpAdUnitId"] = showing.UnitId,
            ["adSourceName"] = SourceName,
            ["isBiddingNetwork"] = _settings.Bidding,
        };
        foreach (var listener in _impressionListeners)
        {
            listener(info);
        }
    }

    internal static string Error(int code, string message) =>
        $"{{\"errorCode\":{code},\"errorMsg\":\"{System.Text.Encodings.Web.JavaScriptEncoder.Default.Encode(message)}\"}}";
}
