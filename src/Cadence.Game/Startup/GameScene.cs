using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Game.Frame;

namespace Cadence.Game.Startup;

/// <summary>
/// The one scene of the game: the start-up behaviour with the UI root and its four layers under it,
/// and the configuration behaviour beside it. The scene is built inactive and then switched on, so
/// the behaviours are created in tree order with their scene settings already in place.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Layers of the UI root, back to front.</summary>
    public static IReadOnlyList<PanelOrder> LayersBackToFront { get; } = [PanelOrder.CanvasUI, PanelOrder.CanvasWindows, PanelOrder.CanvasEffect, PanelOrder.CanvasTips];

    /// <summary>The bars beside or above the 16:9 play area on other window shapes.</summary>
    public static readonly Color LetterboxColor = new(0.06f, 0.05f, 0.1f);

    /// <summary>Registers the game's built-in resources and its scene with a runtime.</summary>
    public static void Register(Runtime runtime, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        GameContext.For(runtime).Settings = settings;
        Engine.Bundles.AssetBundle.DefaultComponents = Assets.GameComponents.Registry;

        // Resources whose last user has gone are freed at the end of the frame they were released in.
        ResourceFramework.ResourceFrameSteps.AddTo(runtime);
        runtime.BuiltIns.Register(Tools.UIGrayMaterial, static () => new Material(Tools.UIGrayMaterial, MaterialEffect.Grayscale));
        Frame.Tables.GameTables.Register(runtime.BuiltIns, Frame.Tables.GameTables.DefaultFolder);
        runtime.BuiltIns.Register(Assets.AssetPath.FeedbackPanel, static () => (object?)Assets.Loader.LoadAsset<ILayout>(Assets.AssetPath.FeedbackPanelLayout) ?? MissingLayout.Instance);
        runtime.BuiltIns.Register(Sdk.SDKManagerLayout.LayoutName, static () => new Sdk.SDKManagerLayout());
        runtime.RegisterScene(Name, scene => Build(scene, settings));
    }

    /// <summary>Registers the game with the runtime and loads its scene.</summary>
    public static void Start(Runtime runtime, GameSettings settings)
    {
        Register(runtime, settings);
        runtime.LoadScene(Name);
    }

    /// <summary>The UI root with its four layers, fitted to the runtime's window, under <paramref name="parent"/>.</summary>
    public static Node BuildCanvasRoot(Scene scene, Node parent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvasRoot = scene.CreateNode(PanelController.CanvasRootName, parent);
        canvasRoot.AddComponent<CanvasRootMarker>();
        canvasRoot.AddComponent<RectTransform>();
        canvasRoot.AddComponent<Canvas>();

        // Every screen is laid out for 16:9; any other window shape shows all of it and letterboxes
        // the rest, so nothing a player must reach ever falls outside the window.
        canvasRoot.AddComponent<CanvasScaler>().Mode = CanvasScaleMode.FitReference;
        scene.BackgroundColor = LetterboxColor;
        canvasRoot.GetComponent<Canvas>()!.Fit(scene.Runtime.ScreenSize);
        foreach (var layer in LayersBackToFront)
        {
            scene.CreateNode(layer.ToString(), canvasRoot).AddComponent<RectTransform>().StretchToParent();
        }

        return canvasRoot;
    }

    private static void Build(Scene scene, GameSettings settings)
    {
        var main = scene.CreateNode("Main");
        main.SetActive(false);

        var lanuchNode = scene.CreateNode("GameLanuch", main);
        BuildCanvasRoot(scene, lanuchNode);

        lanuchNode.AddComponent<GameLanuch>();

        scene.CreateNode("AudioSetup", main).AddComponent<Audio.GameAudioSetup>();
        scene.CreateNode("SongDrop", main).AddComponent<Menus.SongDropImport>();

        var config = scene.CreateNode("GameConfig", main).AddComponent<GameConfig>();
        config.runMode = settings.RunMode;
        config.haveAd = settings.HaveAd;

        main.SetActive(true);
        Engine.UI.Events.EventSystem.For(scene.Runtime);
    }
}

/// <summary>What a built-in layout stands for when its file is missing: the load logs it and answers no layout.</summary>
internal sealed class MissingLayout
{
    public static readonly MissingLayout Instance = new();

    private MissingLayout()
    {
    }
}
