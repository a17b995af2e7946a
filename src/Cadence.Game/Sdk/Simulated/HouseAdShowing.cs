namespace Cadence.Game.Sdk;

/// <summary>
/// One house ad on screen, as its card sees it. The card calls these from the main thread; each
/// happens at most once and is reported from the network's thread.
/// </summary>
public sealed class HouseAdShowing
{
    /// <summary>An interstitial can be closed this long after it came up, in seconds.</summary>
    public const double InterstitialCloseSeconds = 5;

    private readonly HouseAdNetwork _network;
    private readonly HouseAdKind _kind;
    private int _displayed;
    private int _rewarded;
    private int _closed;

    internal HouseAdShowing(HouseAdNetwork network, HouseAdKind kind, string unitId, int creative, double seconds)
    {
        _network = network;
        _kind = kind;
        UnitId = unitId;
        Creative = creative;
        Seconds = seconds;
    }

    public HouseAdFormat Format => _kind.Format;

    public string UnitId { get; }

    /// <summary>Which of our songs or characters the card promotes: any number, the card picks by it.</summary>
    public int Creative { get; }

    /// <summary>A video: how long until its reward; an interstitial: how long until it can be closed.</summary>
    public double Seconds { get; }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    public void Displayed()
    {
        if (Interlocked.Exchange(ref _displayed, 1) == 0)
        {
            _network.Thread.Post(() => _kind.Displayed(this));
        }
    }

    public void Clicked()
    {
        if (!IsClosed)
        {
            _network.Thread.Post(() => _kind.Clicked(this));
        }
    }

    /// <summary>A video ran to its end; only a video earns a reward, and only before it closed.</summary>
    public void Rewarded()
    {
        if (Format == HouseAdFormat.RewardVideo && !IsClosed && Interlocked.Exchange(ref _rewarded, 1) == 0)
        {
            _network.Thread.Post(() => _kind.Rewarded(this));
        }
    }

    public void Closed()
    {
        if (Interlocked.Exchange(ref _closed, 1) == 0)
        {
            _network.Thread.Post(() => _kind.Closed(this));
        }
    }
}

/// <summary>Puts a house ad's card on screen. Called on the network's thread; the screen is the main thread's.</summary>
public interface IHouseAdPresenter
{
    void Present(HouseAdShowing showing);
}
