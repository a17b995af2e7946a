using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Game.Frame;

/// <summary>
/// The one scene of the game: the start-up behaviour with the UI root and its four layers under it,
/// and the configuration behaviour beside it. The scene is built inactive and then switched on, so
/// the behaviours are created in tree order with their scene settings already in place.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Layers of the UI root, back to front.</summary>
    public static readonly PanelOrder[] LayersBackToFront = [PanelOrder.CanvasUI, PanelOrder.CanvasWindows, PanelOrder.CanvasEffect, PanelOrder.CanvasTips];

    /// <summary>Registers the game's built-in resources and its scene with a runtime.</summary>
    public static void Register(Runtime runtime, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        GameSettings.Current = settings;
        Engine.Bundles.AssetBundle.DefaultComponents = Assets.GameComponents.Registry;
        runtime.BuiltIns.Register(Tools.UIGrayMaterial, static () => new Material(Tools.UIGrayMaterial, MaterialEffect.Grayscale));
        Tables.GameTables.Register(runtime.BuiltIns, Tables.GameTables.DefaultFolder);
        runtime.RegisterScene(Name, scene => Build(scene, settings));
    }

    /// <summary>
    /// Forgets everything the game keeps for the whole process (the event bus, the timers, the
    /// managers, the loader's source, the ad and analytics state), so that a game started after
    /// another one in the same process (a test, a benchmark, a second play) starts as a fresh launch.
    /// </summary>
    public static void ResetProcessState()
    {
        EventCenter.Clear();
        Timer.Reset();
        PanelController.Instance = null;
        CommonManager.Instance = null;
        LocalDataManager.Instance = null;
        Gameplay.GameMainManager.Instance = null;
        Tools.Instance = null;
        Assets.Loader.Source = null;
        Sdk.AdsController.Reset();
        Sdk.AnalyticsController.Reset();
        Sdk.OnLineConfig.SetABTestConfig(null);
    }

    /// <summary>Registers the game with the runtime and loads its scene.</summary>
    public static void Start(Runtime runtime, GameSettings settings)
    {
        Register(runtime, settings);
        runtime.LoadScene(Name);
    }

    private static void Build(Scene scene, GameSettings settings)
    {
        var main = scene.CreateNode("Main");
        main.SetActive(false);

        var lanuchNode = scene.CreateNode("GameLanuch", main);
        var canvasRoot = scene.CreateNode(PanelController.CanvasRootName, lanuchNode);
        canvasRoot.AddComponent<CanvasRootMarker>();
        canvasRoot.AddComponent<RectTransform>();
        canvasRoot.AddComponent<Canvas>();
        canvasRoot.AddComponent<CanvasScaler>();
        canvasRoot.GetComponent<Canvas>()!.Fit(scene.Runtime.ScreenSize);
        foreach (var layer in LayersBackToFront)
        {
            scene.CreateNode(layer.ToString(), canvasRoot).AddComponent<RectTransform>().StretchToParent();
        }

        lanuchNode.AddComponent<GameLanuch>();

        scene.CreateNode("AudioSetup", main).AddComponent<Audio.GameAudioSetup>();

        var config = scene.CreateNode("GameConfig", main).AddComponent<GameConfig>();
        config.runMode = settings.RunMode;
        config.haveAd = settings.HaveAd;

        main.SetActive(true);
        Engine.UI.Events.EventSystem.For(scene.Runtime);
    }
}
