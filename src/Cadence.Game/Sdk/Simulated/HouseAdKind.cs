namespace Cadence.Game.Sdk;

/// <summary>The three kinds of ad the house network serves.</summary>
public enum HouseAdFormat
{
    RewardVideo,
    Interstitial,
    Banner,
}

/// <summary>
/// One kind of house ad: its units' loads, readiness and shows. A unit holds one ad: it loads, waits
/// ready, is shown once and then loads its next ad. Readiness is answered at once on any thread;
/// everything reported runs on the network's thread.
/// </summary>
internal sealed class HouseAdKind(HouseAdNetwork network, HouseAdFormat format) : IAdKind
{
    private readonly Dictionary<string, UnitState> _units = [];
    private readonly List<AdKindListener> _listeners = [];
    private readonly Lock _gate = new();

    private enum UnitState
    {
        Empty,
        Loading,
        Ready,
        Showing,
    }

    public HouseAdFormat Format => format;

    public void AddListener(AdKindListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        network.Thread.Post(() => _listeners.Add(listener));
    }

    public void Load(string unitId, string sceneId, AdLoadOptions options)
    {
        unitId ??= "";
        if (unitId.Length == 0)
        {
            network.Thread.Post(() => Tell(l => l.LoadFailed, unitId, HouseAdNetwork.Error(HouseAdNetwork.NoUnitId, "no ad unit id")));
            return;
        }

        lock (_gate)
        {
            if (State(unitId) != UnitState.Empty)
            {
                return;
            }

            _units[unitId] = UnitState.Loading;
        }

        network.Thread.Schedule(network.Settings.LoadSeconds, () => Answer(unitId));
    }

    public bool Ready(string unitId)
    {
        lock (_gate)
        {
            return State(unitId ?? "") == UnitState.Ready;
        }
    }

    public void Show(string unitId, string sceneId)
    {
        unitId ??= "";
        bool ready;
        lock (_gate)
        {
            ready = State(unitId) == UnitState.Ready;
            if (ready && format != HouseAdFormat.Banner)
            {
                // Taken at once, so a second request in the same moment finds nothing ready.
                _units[unitId] = UnitState.Showing;
            }
        }

        network.Thread.Post(() =>
        {
            if (!ready)
            {
                Tell(l => l.ShowFailed, unitId, HouseAdNetwork.Error(HouseAdNetwork.NotReady, "no ad is loaded"));
            }
            else if (format == HouseAdFormat.Banner)
            {
                Tell(l => l.Impression, unitId);
            }
            else if (network.Draw(network.Settings.ShowFailureRate))
            {
                Tell(l => l.ShowFailed, unitId, HouseAdNetwork.Error(HouseAdNetwork.ShowFailed, "the ad could not be shown"));
                Reload(unitId);
            }
            else
            {
                var seconds = format == HouseAdFormat.RewardVideo ? network.Settings.VideoSeconds : HouseAdShowing.InterstitialCloseSeconds;
                network.Present(new HouseAdShowing(network, this, unitId, network.DrawCreative(), seconds));
            }
        });
    }

    public void Hide(string unitId)
    {
    }

    // The rest runs on the network's thread.
    internal void Displayed(HouseAdShowing showing)
    {
        Tell(l => l.Impression, showing.UnitId);
        network.ReportImpression(showing);
    }

    internal void Clicked(HouseAdShowing showing) => Tell(l => l.Clicked, showing.UnitId);

    internal void Rewarded(HouseAdShowing showing) => Tell(l => l.Reward, showing.UnitId);

    internal void Closed(HouseAdShowing showing)
    {
        Tell(l => l.Closed, showing.UnitId);
        Reload(showing.UnitId);
    }

    private void Answer(string unitId)
    {
        if (network.Draw(network.Settings.FillRate))
        {
            lock (_gate)
            {
                _units[unitId] = UnitState.Ready;
            }

            Tell(l => l.Loaded, unitId);
            return;
        }

        Tell(l => l.LoadFailed, unitId, HouseAdNetwork.Error(HouseAdNetwork.NoFill, "no fill"));

        // An unfilled unit stays loading and is tried again a while later, as networks do.
        network.Thread.Schedule(network.Settings.RetrySeconds + network.Settings.LoadSeconds, () => Answer(unitId));
    }

    private void Reload(string unitId)
    {
        lock (_gate)
        {
            _units[unitId] = UnitState.Empty;
        }

        Load(unitId, "", new AdLoadOptions());
    }

    private UnitState State(string unitId) => _units.GetValueOrDefault(unitId, UnitState.Empty);

    private void Tell(Func<AdKindListener, Action<string>?> handler, string unitId)
    {
        foreach (var listener in _listeners)
        {
            handler(listener)?.Invoke(unitId);
        }
    }

    private void Tell(Func<AdKindListener, Action<string, string>?> handler, string unitId, string error)
    {
        foreach (var listener in _listeners)
        {
            handler(listener)?.Invoke(unitId, error);
        }
    }
}
