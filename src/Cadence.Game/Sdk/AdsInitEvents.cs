namespace Cadence.Game.Sdk;

/// <summary>Travels on the event bus when an outside service has something ready; its argument says which.</summary>
public enum SDKInitType
{
    InitSuccess = 0,
}

/// <summary>What <see cref="SDKInitType.InitSuccess"/> reports as ready.</summary>
public enum SDKInitSuccessType
{
    AfInitSuccess = 0,
    RewardInitSuccess = 2,
    InsertInitSuccess = 3,
    BannerInitSuccess = 4,
}
