using SkiaSharp;

namespace Cadence.Tests.Window;

/// <summary>
/// A scripted player in the real window: from the song list through the character strip into a
/// level, with real pointer events, checking each step in the game's trace and on a picture.
/// Set CADENCE_KEEP_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class MenuClickThroughTests : IDisposable
{
    private const string Menu = "ChooseMusicPanel";
    private const string Songs = "bg/chooseMusicNode/chooseMusicView/Viewport/Content/ChooseMusicItem";
    private const string Characters = "bg/chooseRoleNode/chooseRoleView/Viewport/Content/ChooseRoleItem";
    private const string OkBtn = "bg/desNode/okBtn";

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-window-");

    public void Dispose() => _folder.Delete(recursive: true);

    [WindowToolsFact]
    public void A_player_previews_a_song_chooses_a_character_and_opens_the_level()
    {
        // Generous: CI runs every test assembly at once, and the game starts cold in a Debug build.
        using var game = GameWindow.Launch(_folder.FullName, TimeSpan.FromSeconds(90));
        game.WaitForWindow();

        // The song list, once the loading overlay has gone and the rows take clicks.
        var songRow = Songs + "#0";
        var menu = game.WaitFor("the song list to take clicks", t =>
            t.IndexOf("close LoadingPanel") is >= 0 and var closed && t.LastLayout(Menu, closed) is { } l && l.Find(songRow) is { Clickable: true } ? l : null);
        var before = game.WaitFor("the first state line", t => t.LastState());
        var songShot = Shot(game, "song-selection.png");

        // Preview: a tap on a row plays that song without choosing it.
        game.Click(menu.Find(songRow)!.Centre);
        AwaitClick(game, songRow);
        var previewed = game.WaitFor("the previewed song's music", t => t.LastState() is { } s && s.Music != before.Music ? s : null);
        Assert.Equal(before.Song, previewed.Song);

        // The strip slides in; its second card is a character still to unlock.
        var card = Characters + "#1";
        var mark = game.Trace.Lines.Count;
        game.Click(menu.Find(OkBtn)!.Centre);
        AwaitClick(game, OkBtn);
        var strip = game.WaitFor("the character strip to settle in the window", t =>
            t.LastLayout(Menu, mark) is { } l && l.Find(card) is { Clickable: true } && l.Find(card + "/buyBtn") is { Clickable: true } ? l : null);
        Assert.DoesNotContain(strip.Buttons, b => b.Path.StartsWith(Songs, StringComparison.Ordinal) && b.Clickable);
        var stripShot = Shot(game, "character-strip.png");

        // Try the character on, then unlock and choose it: the strip slides back to the songs.
        game.Click(strip.Find(card)!.Centre);
        AwaitClick(game, card);
        mark = game.Trace.Lines.Count;
        game.Click(strip.Find(card + "/buyBtn")!.Centre);
        var chosen = game.WaitFor("the new character to be chosen", t => t.LastState() is { } s && s.Role != before.Role ? s : null);
        var back = game.WaitFor("the song list to slide back", t =>
            t.LastLayout(Menu, mark) is { } l && l.Find(songRow + "/selectBtn") is { Clickable: true } ? l : null);
        Assert.DoesNotContain(back.Buttons, b => b.Path.StartsWith(Characters, StringComparison.Ordinal) && b.Clickable);

        // Select the previewed song: the menu goes and the level opens behind the overlay.
        mark = game.Trace.Lines.Count;
        game.Click(back.Find(songRow + "/selectBtn")!.Centre);
        AwaitClick(game, songRow + "/selectBtn");
        game.WaitUntil("the level to open", t => t.IndexOf("open GamePanel", mark) >= 0);
        var opened = game.Trace.IndexOf("open GamePanel", mark);
        game.WaitUntil("the overlay to lift off the level", t => t.IndexOf("close LoadingPanel", opened) >= 0);
        Assert.True(game.Trace.IndexOf("close " + Menu, mark) >= 0, "the song list stayed open under the level");
        var final = game.Trace.LastState()!;
        Assert.Equal(("music" + final.Song, chosen.Role), (previewed.Music, final.Role));
        var levelShot = Shot(game, "level-from-menu.png");

        using var songs = Decode(songShot);
        using var characters = Decode(stripShot);
        using var level = Decode(levelShot);
        Assert.True(Differs(songs, characters) > 0.05, "the character strip looks like the song list");
        Assert.True(Differs(songs, level) > 0.2, "the level looks like the song list");
    }

    private static void AwaitClick(GameWindow game, string path) =>
        game.WaitUntil($"a click on {path}", t => t.IndexOf($"click {Menu} {path}") >= 0);

    private string Shot(GameWindow game, string name)
    {
        var path = game.Screenshot(Path.Combine(_folder.FullName, name));
        if (Environment.GetEnvironmentVariable("CADENCE_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name), overwrite: true);
        }

        return path;
    }

    private static SKBitmap Decode(string path)
    {
        var bitmap = SKBitmap.Decode(path);
        Assert.NotNull(bitmap);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        return bitmap;
    }

    /// <summary>The share of a coarse grid of pixels that are clearly different in the two pictures.</summary>
    private static double Differs(SKBitmap a, SKBitmap b)
    {
        int differing = 0, samples = 0;
        for (var y = 8; y < a.Height; y += 16)
        {
            for (var x = 8; x < a.Width; x += 16)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                samples++;
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60)
                {
                    differing++;
                }
            }
        }

        return (double)differing / samples;
    }
}

/// <summary>A fact that drives the real window from outside: skipped, saying why, without a display or the X tools.</summary>
public sealed class WindowToolsFactAttribute : FactAttribute
{
    public WindowToolsFactAttribute()
    {
        if (GameWindow.MissingTools() is { } reason)
        {
            Skip = reason;
        }
    }
}
