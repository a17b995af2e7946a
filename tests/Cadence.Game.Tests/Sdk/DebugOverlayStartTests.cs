/*
 * Starts a whole game in each run mode, with the debug settings on or off, and looks at what
 * exists after a few frames. The loader source has to be filled and installed before StartGame,
 * because the panel's layout is loaded through it. The assertions separate two things: overlays
 * being visible, and the debug manager existing at all.
 */
using Cadence.Engine.Layouts;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Sdk;
using Cadence.Game.Tests.Layouts;

namespace Cadence.Game.Tests.Sdk;

/// <summary>Which debug overlays a game starts with: none on screen unless the settings ask, and none at all in a release build.</summary>
public sealed class DebugOverlayStartTests
{
    [Theory]
    [InlineData(RunMode.Debug, false, false, true)]
    [InlineData(RunMode.Debug, true, true, true)]
    [InlineData(RunMode.Release, true, false, false)]
    [InlineData(RunMode.Release, false, false, false)]
    public void Overlays_are_on_screen_only_when_asked_for(RunMode mode, bool asked, bool shown, bool followed)
    {
        using var game = new GameTestHost();
        var source = new MemoryLoaderSource();
        // The texture has no pixels; it only lets each sprite path in the layout resolve to
        // something.
        var texture = new Texture("stand-in", 4, 4, ReadOnlyMemory<byte>.Empty);
        var library = new LayoutLibrary(AuthoredContent.Folder, GameComponents.Registry);
        library.RegisterLoader(path => new Sprite(Path.GetFileNameWithoutExtension(path), texture, new RectF(0, 0, 4, 4)));
        source.Layouts[SDKDebugPanel.LayoutPath] = library.LoadLayout(SDKDebugPanel.LayoutPath)!;
        Loader.Source = source;

        game.StartGame(new GameSettings { RunMode = mode, ShowDebugPanel = asked, ShowDebugConsole = asked });
        game.Host.RunFrames(3);

        Assert.Equal(shown, PanelController.Instance.IsOpenPanel(nameof(SDKDebugPanel)));
        // A scene without a console counts as not shown, which is the release case.
        Assert.Equal(shown, game.Runtime.Scene.FindObjectOfType<DebugConsole>()?.IsShown ?? false);
        // In debug mode the manager must exist even with nothing on screen; in release it must be
        // absent even when the overlays are asked for.
        Assert.Equal(followed, SDKDebugManager.Current is not null);
    }
}
