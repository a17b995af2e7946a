/*
 * Places authored screens under the game's real canvas root at many window sizes and checks where
 * their nodes land in screen pixels. Open sets the window size, builds the root, attaches the
 * layout and fits the canvas. OnScreen then converts a node's bounds to pixels, and Inside
 * compares them with the canvas's play area or with the whole window. The two differ when the
 * window's shape leaves a letterbox. Presses are checked by raycasting at a node's centre through
 * the EventSystem.
 */
using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Events;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;
using Cadence.Game.Startup;

namespace Cadence.Game.Tests.Layouts;

/// <summary>
/// The authored level and song selection under the game's own UI root, in windows of every shape a
/// desktop player may give it: what must be seen or pressed is inside the window, and what waits off
/// to the side stays out of sight.
/// </summary>
public sealed class WindowShapeTests : IDisposable
{
    private readonly AuthoredContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>The shapes players tried, 16:9 itself, 4:3 and 21:9.</summary>
    public static TheoryData<int, int> Windows() => new()
    {
        { 900, 700 }, { 800, 800 }, { 1600, 600 }, { 1800, 700 }, { 1280, 720 }, { 1024, 768 }, { 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_level_s_hit_point_character_score_and_pause_button_are_inside_the_window(int width, int height)
    {
        var (canvas, level) = Open(GamePanel.LayoutPath, width, height);

        foreach (var path in new[] { GamePanel.ChaPath, GamePanel.StopBtnPath, "bg/ui/scoreNode", GamePanel.ScoreNumPath, GamePanel.RoleNodePath, GamePanel.CreatePosPath })
        {
            var shown = OnScreen(canvas, level.Find(path)!);
            // Both bounds are tested: the play area catches a node that slipped into the
            // letterbox, and the window catches one that left the screen.
            Assert.True(Inside(shown, canvas.ScreenRect) && Inside(shown, Window(width, height)), $"{path} at {shown} is not wholly inside the {width}x{height} window's play area {canvas.ScreenRect}");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_press_on_the_pause_button_lands_on_it(int width, int height)
    {
        var (canvas, level) = Open(GamePanel.LayoutPath, width, height);
        // The guide is switched off first, so that it cannot take the press in place of the
        // button.
        level.Find(GamePanel.GuideNodePath)!.SetActive(false);
        var button = level.Find(GamePanel.StopBtnPath)!;

        var hits = new List<Graphic>();
        EventSystem.For(_content.Host.Runtime).Raycast(OnScreen(canvas, button).Center, hits);

        Assert.NotEmpty(hits);
        // Only the first hit counts, since that graphic receives the press. It may be a child of
        // the button, such as a graphic drawn on its face.
        Assert.True(hits[0].Node == button || hits[0].Node.IsChildOf(button), $"the press lands on {hits[0].Node.Name}");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_song_selection_s_buttons_show_and_its_parked_lists_stay_out_of_sight(int width, int height)
    {
        var (canvas, menu) = Open(ChooseMusicPanel.LayoutPath, width, height);
        foreach (var path in new[] { "bg/desNode/okBtn", "bg/setBtn", "bg/chooseMusicNode" })
        {
            var shown = OnScreen(canvas, menu.Find(path)!);
            Assert.True(Inside(shown, canvas.ScreenRect), $"{path} at {shown} is cut off in a {width}x{height} window");
        }

        // The character strip waits off to the left in song mode, and the song list slides the same
        // distance right to make way for it.
        var strip = menu.Find(ChooseMusicPanel.ChooseRoleNodePath)!;
        var songs = menu.Find("bg/chooseMusicNode")!;
        // The slide is applied directly instead of being played, which puts the song list where it
        // rests in character mode. The offset is in local units, so it scales with the canvas just
        // as the layout does.
        songs.LocalPosition += new Vector3(ChooseMusicPanel.SlideDistance, 0f, 0f);
        var hits = new List<Graphic>();
        foreach (var parked in new[] { strip, songs })
        {
            var shown = OnScreen(canvas, parked);
            var visible = shown.Intersect(canvas.ScreenRect);
            // Touching the play area with any visible part fails, so a parked list must be wholly
            // outside it.
            Assert.True(UiClipping.IsEmpty(visible), $"{parked.Name} at {shown} shows in the play area {canvas.ScreenRect}");

            var window = Window(width, height);
            // A centre outside the window cannot be pressed at all, so the raycast is needed only
            // when the parked list falls within the window but outside the play area.
            if (window.Contains(shown.Center))
            {
                // In the letterbox of a wide window: not drawn there, so not pressed there either.
                EventSystem.For(_content.Host.Runtime).Raycast(shown.Center, hits);
                Assert.DoesNotContain(hits, h => h.Node == parked || h.Node.IsChildOf(parked));
            }
        }
    }

    /// <summary>Every screen a player moves through, by layout.</summary>
    public static TheoryData<string, int, int> ScreensAtEveryShape()
    {
        const string prefabs = "Assets/DadevArov/Prefabs/";
        string[] screens =
        [
            prefabs + "ChooseMusic/ChooseMusicPanel.prefab", prefabs + "ChooseRole/ChooseRolePanel.prefab", prefabs + "Main/MainPanel.prefab",
            prefabs + "Game/GamePanel.prefab", prefabs + "Game/GameStopPanel.prefab", prefabs + "Game/GameFailPanel.prefab",
            prefabs + "Rank/EndRankPanel.prefab", prefabs + "Rank/RankPanel.prefab",
        ];
        var data = new TheoryData<string, int, int>();
        foreach (var screen in screens)
        {
            // Eight screens at six shapes give 48 cases, each reported on its own with its path
            // and size.
            foreach (var (width, height) in new[] { (900, 700), (800, 800), (1600, 600), (1800, 700), (1024, 768), (2560, 1080) })
            {
                data.Add(screen, width, height);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAtEveryShape))]
    public void Every_button_a_screen_shows_is_wholly_inside_the_window(string path, int width, int height)
    {
        var (canvas, layout) = Open(path, width, height);

        // The character strip is parked off to the side until the song selection slides it in.
        var parked = layout.Find(ChooseMusicPanel.ChooseRoleNodePath);
        var window = Window(width, height);
        var checkedButtons = 0;
        foreach (var button in layout.GetComponentsInChildren<Engine.UI.Widgets.Button>())
        {
            // Hidden buttons are skipped because the promise covers only what the player can see
            // on the opened screen.
            if (!button.Node.ActiveInHierarchy || (parked is not null && button.Node.IsChildOf(parked)))
            {
                continue;
            }

            // Counted so that the test cannot pass by skipping every button, which the assertion
            // after the loop turns into a failure.
            checkedButtons++;
            var shown = OnScreen(canvas, button.Node);
            Assert.True(Inside(shown, canvas.ScreenRect) && Inside(shown, window), $"{button.Node.Name} at {shown} is cut off in a {width}x{height} window");
        }

        Assert.True(checkedButtons > 0, $"{path} shows no button to check");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(1800, 700)]
    [InlineData(900, 700)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void The_loading_background_fills_the_window_while_its_emblem_title_and_progress_stay_on_the_reference_area(int width, int height)
    {
        var (canvas, overlay) = Open(LoadingPanel.LayoutPath, width, height);
        // Open ends by fitting the canvas, so one more frame runs against the fitted size before
        // the background is measured.
        _content.Host.Step();

        var bg = OnScreen(canvas, overlay.Find(LoadingPanel.BackgroundPath)!);
        // The arguments are the other way round from the other checks: here the window must lie
        // inside the background.
        Assert.True(Inside(Window(width, height), bg), $"the background at {bg} leaves part of the {width}x{height} window bare");
        // Covering the window while keeping 16:9 means overflowing on one axis. In an 800x800
        // window the background must be about 1422 wide to be 800 high, and the centre checks
        // below make it overflow equally on both sides.
        Assert.Equal(16f / 9f, bg.Width / bg.Height, 0.001f);
        Assert.Equal(width / 2f, bg.Center.X, 0.5f);
        Assert.Equal(height / 2f, bg.Center.Y, 0.5f);
        foreach (var path in new[] { "icon/emblem", "icon/title", "progress" })
        {
            var shown = OnScreen(canvas, overlay.Find(path)!);
            Assert.True(Inside(shown, canvas.ScreenRect), $"{path} at {shown} left the reference area {canvas.ScreenRect}");
        }
    }

    [Fact]
    public void The_letterbox_is_the_game_s_own_colour()
    {
        // The returned pair is not needed, only the scene with the game's root built in it.
        Open(GamePanel.LayoutPath, 800, 800);

        Assert.Equal(GameScene.LetterboxColor, _content.Host.Runtime.Scene.BackgroundColor);
        // Without this, a black LetterboxColor would satisfy the check above even though the bars
        // had no colour of their own.
        Assert.NotEqual(Color.Black, GameScene.LetterboxColor);
    }

    /// <summary>The layout as the panel manager places it: on the back layer of the game's root, stretched over it.</summary>
    private (Canvas Canvas, Node Layout) Open(string path, int width, int height)
    {
        var runtime = _content.Host.Runtime;
        // The size is set before the root is built and the frame is run, so both already see the
        // window under test.
        runtime.ScreenSize = new Vector2(width, height);
        var root = GameScene.BuildCanvasRoot(runtime.Scene, new Node("GameLanuch"));
        var layout = _content.Instantiate(path);
        // Dropping the world position keeps the layout's authored local values under its new
        // parent, and the stretch then makes it fill that layer.
        layout.SetParent(root.Find(nameof(PanelOrder.CanvasUI))!, worldPositionStays: false);
        layout.Rect!.StretchToParent();
        var canvas = root.GetComponent<Canvas>()!;
        _content.Host.Step();
        // Fitted explicitly after the frame, so ScaleFactor and ScreenRect match the window size
        // when the caller measures.
        canvas.Fit(runtime.ScreenSize);
        return (canvas, layout);
    }

    /// <summary>
    /// Uses the canvas's current scale and the runtime's screen size, so it is meaningful only
    /// after Open has set both.
    /// </summary>
    private static RectF OnScreen(Canvas canvas, Node node) =>
        UiClipping.WorldToScreen(node.Rect!.WorldBounds(), canvas.ScaleFactor, canvas.Node.Scene.Runtime.ScreenSize);

    private static RectF Window(int width, int height) => new(0, 0, width, height);

    // A hair of rounding at the edges is not a cut-off.
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
