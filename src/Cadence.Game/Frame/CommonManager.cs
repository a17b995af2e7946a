using Cadence.Engine.Diagnostics;

namespace Cadence.Game.Frame;

/// <summary>Holds the game's shared data and runs the first step of start-up.</summary>
public sealed class CommonManager : SingleTon<CommonManager>
{
    /// <summary>Whether <see cref="Init"/> has run in this process.</summary>
    public bool IsInited { get; private set; }

    /// <summary>First listener of the start-up broadcast: the data every screen needs.</summary>
    public void Init()
    {
        Log.Info("Start-up: CommonManager.Init");
        IsInited = true;
    }
}
