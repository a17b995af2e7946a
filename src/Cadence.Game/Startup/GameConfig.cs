using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Game.Frame;

namespace Cadence.Game.Startup;

/// <summary>
/// Picks the run mode when the scene is created: the log filter, the debug console in development
/// builds (with the debug panel), the ad switch in release builds, and the outside services' bootstrap layout.
/// </summary>
public sealed class GameConfig : MonoSingleton<GameConfig>
{
    /// <summary>Name of the built-in layout that starts the outside services.</summary>
    public const string SdkManagerLayout = "SDKManager";

    public RunMode runMode = RunMode.Debug;

    /// <summary>The ad switch. The ad controller shows no ads while it is off; it keeps the switch, so the services need not know the configuration.</summary>
    public bool haveAd
    {
        get => Sdk.AdsController.AdsSwitchedOn;
        set => Sdk.AdsController.AdsSwitchedOn = value;
    }

    protected override void Awake()
    {
        var parent = Node.Parent;
        if (runMode == RunMode.Release)
        {
            haveAd = true;
            Log.Filter = LogType.Error;
        }
        else
        {
            Log.Filter = LogType.Log;

            // Both stay off the screen until a tester asks for them (F10 and F9, or the settings).
            DebugConsole.Create(parent).Visible = GameSettings.Current.ShowDebugConsole;
            Sdk.SDKDebugManager.Create(parent);
        }

        Log.Info($"Start-up: GameConfig runs in {runMode} mode, ads {(haveAd ? "on" : "off")}.");

        var layout = Node.Scene.Runtime.BuiltIns.Contains(SdkManagerLayout)
            ? Node.Scene.Runtime.BuiltIns.Load<ILayout>(SdkManagerLayout)
            : null;
        if (layout is null)
        {
            Log.Warning($"Start-up: the built-in layout \"{SdkManagerLayout}\" is not part of this build, so of the outside services only the online configuration starts.");

            // The A/B drawing reads the online configuration whether or not the other services exist.
            Sdk.OnLineConfig.Create(Node.Scene, parent);
            return;
        }

        var sdk = layout.Instantiate(parent);
        sdk.Name = SdkManagerLayout;
    }
}
