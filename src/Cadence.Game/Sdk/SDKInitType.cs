namespace Cadence.Game.Sdk;

/// <summary>Broadcast on the event bus, with an <see cref="SDKInitSuccessType"/>, when an outside service reports that it is up.</summary>
public enum SDKInitType
{
    InitSuccess = 0,
}

/// <summary>Which outside service reported that it is up.</summary>
public enum SDKInitSuccessType
{
    AfInitSuccess = 0,
    RewardInitSuccess = 2,
    InsertInitSuccess = 3,
    BannerInitSuccess = 4,
}
