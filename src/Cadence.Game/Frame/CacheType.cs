namespace Cadence.Game.Frame;

/// <summary>What becomes of a panel once it is closed.</summary>
public enum CacheType
{
    /// <summary>Kept hidden for reuse for as long as the game runs.</summary>
    Always = 0,

    /// <summary>Kept hidden, and destroyed 5 seconds after the close unless it is opened again.</summary>
    Cache = 1,

    /// <summary>Destroyed at once; the default.</summary>
    RealTime = 2,
}
