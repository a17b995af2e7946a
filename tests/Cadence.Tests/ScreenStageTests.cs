/*
 * Boots the full game on a headless host, asks for one screen by type or by catalogue name, and
 * checks which panel ends up in front. Each test starts the game scene, attaches the requested
 * screen and only then runs the clock, so the request competes with the song list that start-up
 * opens. The front panel is read from the scene tree as the last child of its canvas layer. A
 * shared log sink gathers what the run reports, and each test ends by allowing no errors but the
 * two about missing identifiers.
 */
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Game;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;
using Cadence.Game.Startup;
using Cadence.Hosting;

namespace Cadence.Tests;

/// <summary>The screen a picture asks for, on the shipped layouts, is the one in front when the picture is taken.</summary>
public sealed class ScreenStageTests : IDisposable
{
    // These games start with no identifier set, and the attribution manager says so, as it must.
    // These games start without an identifier set, which the attribution and ad starts each report once.
    private static readonly string[] s_startedWithoutIdentifiers = [Cadence.Game.Sdk.AFManager.MissingDevKeyMessage, Cadence.Game.Sdk.AdsController.MissingUnitIdsMessage];

    private readonly MemoryLogSink _logs = new();
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("cadence-stage-");
    private readonly HeadlessHost _host;

    public ScreenStageTests()
    {
        // Added before the host is built, so errors logged during its construction are caught too.
        Log.AddSink(_logs);
        _host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, DataDirectory = _data.FullName });
    }

    public void Dispose()
    {
        // The log is static and outlives this instance, so a sink left behind would go on
        // collecting from later tests.
        Log.RemoveSink(_logs);
        _host.Runtime.Shutdown();
        _data.Delete(recursive: true);
    }

    [Theory]
    [InlineData(typeof(RankPanel))]
    [InlineData(typeof(ChooseRolePanel))]
    public void A_screen_asked_for_stays_in_front_of_the_song_list_that_start_up_opens(Type screen)
    {
        GameScene.Start(_host.Runtime, new GameSettings());
        ScreenStage.Attach(_host.Runtime, screen);

        _host.RunFor(4f);

        var panels = PanelController.Instance;
        Assert.True(panels.IsOpenPanel(nameof(ChooseMusicPanel)), "start-up opened its song list");
        var asked = panels.GetPanel(screen.Name)!;
        var layer = panels.Layers[PanelOrder.CanvasUI];
        // Being open is not enough: both panels may be open on this layer, and the later sibling
        // is the one in front.
        Assert.Same(asked.panelTransform, layer.GetChild(layer.ChildCount - 1));
        Assert.DoesNotContain(_logs.Entries, e => e.Type >= LogType.Error && !s_startedWithoutIdentifiers.Contains(e.Message));
    }

    [Fact]
    public void The_settings_window_can_be_asked_for_with_its_language_list_open_in_a_language_of_the_run()
    {
        GameScene.Start(_host.Runtime, new GameSettings());
        // Registered before any time is run, so the language is in place when the framework's init
        // event fires.
        EventCenter.AddListener(FrameEventType.FrameWorkInit, () => LanguageChoice.ApplyForThisRun("ja"));
        var choice = ScreenCatalog.Choose("SetPanel:languages")!;
        ScreenStage.Attach(_host.Runtime, choice.Screen, choice.View);

        _host.RunFor(4f);

        var panel = (SetPanel)PanelController.Instance.GetPanel(nameof(SetPanel))!;
        Assert.True(panel.IsLanguageListOpen);
        // A scale of exactly 1 shows the list at full size, which the open flag alone does not
        // prove.
        Assert.Equal(1f, panel.languageView!.Node.LocalScale.X);
        Assert.Equal("設定", panel.panelTransform.Find("bg/title/label")!.GetComponent<Engine.UI.Text>()!.Content);
        // The settings panel sits on the windows layer, not the UI layer the other test inspects.
        var layer = PanelController.Instance.Layers[PanelOrder.CanvasWindows];
        Assert.Same(panel.panelTransform, layer.GetChild(layer.ChildCount - 1));
        Assert.DoesNotContain(_logs.Entries, e => e.Type >= LogType.Error && !s_startedWithoutIdentifiers.Contains(e.Message));
    }
}
