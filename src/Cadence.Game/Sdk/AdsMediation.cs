namespace Cadence.Game.Sdk;

/// <summary>
/// The ad mediation SDK as the adapter sees it: three ad kinds, told apart by kind only, and a
/// listener for every impression of any kind. Every listener is called on the SDK's own thread.
/// </summary>
public interface IAdMediation
{
    IAdKind RewardVideo { get; }

    IAdKind Interstitial { get; }

    IAdKind Banner { get; }

    /// <summary>Called with the impression's information map for every impression of any kind.</summary>
    void AddGlobalImpressionListener(Action<IReadOnlyDictionary<string, object>?> listener);
}

/// <summary>One kind of ad of the mediation SDK.</summary>
public interface IAdKind
{
    void AddListener(AdKindListener listener);

    /// <summary>Starts loading a unit; the answer comes to the listeners.</summary>
    void Load(string unitId, string sceneId, AdLoadOptions options);

    /// <summary>Whether the unit has an ad loaded and not yet shown. Any thread.</summary>
    bool Ready(string unitId);

    /// <summary>Shows the unit's loaded ad (a banner: displays it).</summary>
    void Show(string unitId, string sceneId);

    /// <summary>Takes a banner away; other kinds close themselves.</summary>
    void Hide(string unitId);
}

/// <summary>What a load asks for. Positions: top-left 0, top-centre 1, top-right 2, centred 3, bottom-left 4, bottom-centre 5, bottom-right 6.</summary>
public sealed record AdLoadOptions(bool SimpleListener = true, int Width = 0, int Height = 0, int Position = AdLoadOptions.BottomCentre)
{
    public const int BottomCentre = 5;
}

/// <summary>The SDK's per-unit events; each handler gets the unit id, failures also the SDK's error map as JSON.</summary>
public sealed class AdKindListener
{
    public Action<string>? Loaded { get; init; }

    public Action<string, string>? LoadFailed { get; init; }

    public Action<string>? Impression { get; init; }

    public Action<string, string>? ShowFailed { get; init; }

    public Action<string>? Clicked { get; init; }

    public Action<string>? Reward { get; init; }

    public Action<string>? Closed { get; init; }
}
