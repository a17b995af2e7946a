/*
 * Checks how panels and single assets are fetched through Loader and what is logged when one is
 * incomplete, absent or of another type. The panel tests reach the loader by way of
 * Controller.Open, while the others call it directly. A failed request gives null and an error
 * that names the path, not an exception, so callers have to check the result.
 */
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Resources;
using Cadence.Engine.UI;
using Cadence.Game.Assets;

namespace Cadence.Game.Tests.Frame;

/// <summary>Panel layouts come through the game's asset entry.</summary>
public sealed class PanelLayoutTests : PanelTests
{
    [Fact]
    public void A_layout_without_a_canvas_group_gets_one_and_a_warning_naming_the_panel()
    {
        var panel = Controller.Open<BarePanel>()!;

        // The panel must hold the very group that was added to its layout, since a separate one
        // would not affect what is shown.
        Assert.Same(panel.panelTransform.GetComponent<CanvasGroup>(), panel.canvasGroup);
        Assert.True(IsShown(panel));
        Assert.Contains(Logs.Messages(LogType.Warning), m => m.Contains(nameof(BarePanel), StringComparison.Ordinal));
    }

    [Fact]
    public void A_panel_whose_layout_is_missing_is_not_registered_and_its_behaviour_is_removed()
    {
        var panel = Controller.Open<MissingPanel>();
        // The step lets the removal finish, so that OnDestroy is in the journal and the component
        // is gone from the root.
        Host.Step(Frame);

        Assert.Null(panel);
        Assert.False(Controller.IsOpenPanel(nameof(MissingPanel)));
        Assert.Empty(Controller.Root!.GetComponents<MissingPanel>());
        // OnInit has already run by the time the layout turns out to be missing, so the behaviour
        // has to be torn down again.
        Assert.Equal(["Awake", "OnInit", "OnDestroy"], Journal.Of(nameof(MissingPanel)));
        Assert.Contains(Logs.Messages(LogType.Error), m => m.Contains("\"Assets/Test/Nowhere.prefab\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_bundles_the_loader_names_the_path_it_could_not_load()
    {
        // The test host's streaming-assets folder has no bundles: every request fails, named.
        Loader.Source = null;

        Assert.Null(Loader.Instantiate("Assets/Any.prefab", null));
        Assert.Null(Loader.LoadAsset<Texture>("Assets/Any.png"));
        var errors = Logs.Messages(LogType.Error).ToList();
        Assert.Contains(errors, m => m.Contains("Assets/Any.prefab", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("Assets/Any.png", StringComparison.Ordinal));
    }

    [Fact]
    public void The_loader_answers_an_asset_only_as_the_type_asked_for()
    {
        var material = new Material("Grey", MaterialEffect.Grayscale);
        Source.Assets["Assets/Grey.mat"] = material;

        Assert.Same(material, Loader.LoadAsset<Material>("Assets/Grey.mat"));
        Assert.Null(Loader.LoadAsset<Texture>("Assets/Grey.mat"));
        Assert.Null(Loader.LoadAsset<Material>("Assets/Other.mat"));
        var errors = Logs.Messages(LogType.Error).ToList();
        // A type mismatch must name the requested type as well as the path, since the asset does
        // exist there.
        Assert.Contains(errors, m => m.Contains("\"Assets/Grey.mat\"", StringComparison.Ordinal) && m.Contains(nameof(Texture), StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("\"Assets/Other.mat\"", StringComparison.Ordinal));
    }
}
