namespace Cadence.Game.Sdk;

/// <summary>
/// The device side of the game. Every operation has a base answer so that the game runs where
/// there is no device bridge; a platform overrides what it can do for real.
/// </summary>
public class NativePlatformBase
{
    /// <summary>Whether the device is a tablet. A desktop is not.</summary>
    public virtual bool GetIsTablet() => false;
}
