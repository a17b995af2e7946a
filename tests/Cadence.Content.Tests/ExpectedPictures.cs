/*
 * Holds the table of picture paths, sizes and slicing flags that other tests check the build
 * against. The table joins a literal list for the loading screen and shared controls with the rows
 * that LevelPictures and MenuPictures generate. Sizes, Sliced and FreeStanding turn it, or parts
 * of it, into xUnit theory data, so a picture added to a list reaches the theories that use them
 * without further edits. Static fields initialise in textual order, and All runs LevelPictures,
 * which reads FigureParts; FigureParts must therefore stay declared above All, or the type would
 * fail to initialise.
 */
namespace Cadence.Content.Tests;

/// <summary>The pictures the game asks for, by path, at the game's own density: what the builder must deliver.</summary>
internal static class ExpectedPictures
{
    /// <summary>
    /// The three prefixes end in a slash and are joined by plain concatenation. They form
    /// output-relative paths with forward slashes, the same form BuiltContent.FilesUnderAssets
    /// returns, so the two can be compared as strings.
    /// </summary>
    private const string Loading = "Assets/DadevArov/Sprites/Loading/";
    private const string UI = "Assets/DadevArov/Sprites/UI/";
    private const string Level = "Assets/DadevArov/UI/";

    /// <summary>The figure's parts every character has, with their sizes: the figure layout is cut for these.</summary>
    public static readonly (string Name, int Width, int Height)[] FigureParts =
    [
        ("legBack", 84, 170), ("armBack", 72, 180), ("body", 200, 240), ("legFront", 84, 170), ("head", 240, 240), ("prop", 220, 220), ("armFront", 72, 180),
    ];

    /// <summary>Path, width, height, and whether it is nine-sliced.</summary>
    public static readonly (string Path, int Width, int Height, bool Sliced)[] All =
    [
        (Loading + "bg.png", 1920, 1080, false),
        (Loading + "icon.png", 512, 512, false),
        (Loading + "title.png", 1000, 300, false),
        (Loading + "plate.png", 420, 100, false),
        (Loading + "spinner.png", 128, 128, false),
        (UI + "panel.png", 160, 160, true),
        (UI + "button_primary.png", 220, 120, true),
        (UI + "button_secondary.png", 220, 120, true),
        (UI + "button_round.png", 128, 128, false),
        (UI + "slider_track.png", 80, 36, true),
        (UI + "slider_fill.png", 80, 36, true),
        (UI + "slider_handle.png", 72, 72, false),
        (UI + "toggle_box.png", 64, 64, true),
        (UI + "toggle_check.png", 64, 64, false),
        (UI + "input_field.png", 96, 72, true),
        (UI + "scroll_view.png", 128, 128, true),
        (UI + "scrollbar_handle.png", 24, 64, true),
        (UI + "white.png", 4, 4, false),
        (UI + "shadow.png", 208, 208, true),
        (UI + "star.png", 128, 128, false),
        (UI + "button_warm.png", 220, 120, true),
        .. LevelPictures(),
        .. MenuPictures(),
    ];

    /// <summary>The level's and the menus' free-standing pictures: whole shapes that must not be cut off at their canvas edge.</summary>
    public static TheoryData<string> FreeStanding()
    {
        var data = new TheoryData<string>();
        // Reads the two generators rather than All, which keeps the loading and shared control
        // pictures out of the edge check.
        foreach (var (path, _, _, sliced) in LevelPictures().Concat(MenuPictures()))
        {
            // Sliced pictures are left out because they are stretched plates rather than whole
            // shapes; the backgrounds and the strip of lights, 1920 wide, are left out by name.
            // The slash in "/bg.png" matters: it matches Game/bg.png and Menu/bg.png, but not
            // Menu/portrait_bg.png, which therefore stays in the check.
            if (!sliced && !path.EndsWith("/bg.png", StringComparison.Ordinal) && !path.EndsWith("Menu/lights.png", StringComparison.Ordinal))
            {
                data.Add(path);
            }
        }

        return data;
    }

    /// <summary>
    /// An iterator, so its rows are produced afresh for each caller: once for All and again for
    /// each call of FreeStanding. The tuple order is path, width, height, sliced, and it must match
    /// the element order of All, because the elements are unnamed here.
    /// </summary>
    private static IEnumerable<(string, int, int, bool)> LevelPictures()
    {
        yield return (Level + "Game/bg.png", 1920, 1080, false);
        yield return (Level + "Game/hit_marker.png", 220, 220, false);
        yield return (Level + "Game/btn_pause.png", 120, 120, false);
        yield return (Level + "Game/score_plate.png", 200, 110, true);
        yield return (Level + "Game/combo_plate.png", 200, 110, true);
        // Grades count from 0, giving font_0 to font_4, while the shapes, digits, ids and places
        // below count from 1.
        for (var grade = 0; grade <= 4; grade++)
        {
            yield return (Level + $"Game/font_{grade}.png", 460, 170, false);
        }

        for (var shape = 1; shape <= 5; shape++)
        {
            yield return (Level + $"Game/tuxing{shape}.png", 256, 256, false);
        }

        for (var digit = 1; digit <= 3; digit++)
        {
            yield return (Level + $"Game/count_{digit}.png", 300, 300, false);
        }

        // Each id adds eleven pictures: the seven figure parts, two role icons, a note and a bomb.
        // Raising the upper bound makes the tests demand all eleven for the new id.
        for (var id = 1; id <= 6; id++)
        {
            // Every role uses the same part names and sizes, for example Role/Role1/head.png at
            // 240 by 240. A part added to FigureParts is thus expected six times, once for each
            // role.
            foreach (var (part, width, height) in FigureParts)
            {
                yield return (Level + $"Role/Role{id}/{part}.png", width, height, false);
            }

            yield return (Level + $"RoleIcon/role{id}.png", 200, 200, false);
            yield return (Level + $"RoleIcon/roleFail{id}.png", 200, 200, false);
            yield return (Level + $"Notes/note{id}.png", 160, 160, false);
            yield return (Level + $"Notes/bomb{id}.png", 160, 160, false);
        }

        yield return (Level + "Notes/hit_flash.png", 240, 240, false);
        yield return (Level + "Common/window.png", 200, 200, true);
        yield return (Level + "Common/ribbon.png", 320, 120, true);
        yield return (Level + "Common/btn_close.png", 120, 120, false);
        yield return (Level + "Common/btn_retry.png", 120, 120, false);
        yield return (Level + "Common/btn_left.png", 90, 90, false);
        yield return (Level + "Common/btn_right.png", 90, 90, false);
        // Rows are named by suffix rather than counted, since the last two have no number.
        foreach (var row in new[] { "row_1", "row_2", "row_3", "row_other", "row_mine" })
        {
            yield return (Level + $"Rank/{row}.png", 160, 80, true);
        }

        for (var place = 1; place <= 3; place++)
        {
            yield return (Level + $"Rank/medal_{place}.png", 96, 96, false);
        }

        yield return (Level + "Rank/new.png", 140, 64, false);
        yield return (Level + "Rank/footer.png", 200, 120, true);
        yield return (Level + "Stop/sound_on.png", 100, 100, false);
        yield return (Level + "Stop/sound_off.png", 100, 100, false);
        yield return (Level + "Stop/icon_music.png", 100, 100, false);
        yield return (Level + "Fail/icon_video.png", 100, 100, false);
    }

    /// <summary>The menus' pictures (UI/Menu/): the stage, lists, rows, cards, badges and buttons.</summary>
    private static IEnumerable<(string, int, int, bool)> MenuPictures()
    {
        // Built from Level, so the menu pictures sit under Assets/DadevArov/UI/Menu/. Their names
        // may repeat those of other folders: plate.png exists here and under Loading, with
        // different sizes.
        const string Menu = Level + "Menu/";
        yield return (Menu + "bg.png", 1920, 1080, false);
        yield return (Menu + "lights.png", 1920, 130, false);
        yield return (Menu + "title_songs.png", 640, 170, false);
        yield return (Menu + "title_roles.png", 640, 170, false);
        yield return (Menu + "list_frame.png", 200, 200, true);
        yield return (Menu + "row_song.png", 240, 160, true);
        yield return (Menu + "row_song_chosen.png", 240, 160, true);
        yield return (Menu + "disc.png", 240, 240, false);
        yield return (Menu + "star_off.png", 64, 64, false);
        yield return (Menu + "icon_lock.png", 96, 96, false);
        yield return (Menu + "plate.png", 200, 130, true);
        yield return (Menu + "card.png", 160, 200, true);
        yield return (Menu + "card_chosen.png", 160, 200, true);
        yield return (Menu + "card_preview.png", 160, 200, true);
        yield return (Menu + "badge_check.png", 80, 80, false);
        yield return (Menu + "portrait_bg.png", 220, 220, false);
        // These share one size and differ only in name; icon_lock.png has that size too but is
        // listed separately above.
        foreach (var icon in new[] { "play", "notes", "hero", "ok" })
        {
            yield return (Menu + $"icon_{icon}.png", 96, 96, false);
        }

        yield return (Menu + "btn_set.png", 120, 120, false);
        yield return (Menu + "btn_rank.png", 120, 120, false);
    }

    /// <summary>
    /// One theory row for each picture in All, sliced or not. The sizes are those at the game's own
    /// density, so they suit the shared BuiltContent build and not a build with another Scale.
    /// </summary>
    public static TheoryData<string, int, int> Sizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (path, width, height, _) in All)
        {
            data.Add(path, width, height);
        }

        return data;
    }

    /// <summary>
    /// Paths of the nine-sliced pictures from the whole table, including the shared controls that
    /// FreeStanding never looks at.
    /// </summary>
    public static TheoryData<string> Sliced()
    {
        var data = new TheoryData<string>();
        foreach (var (path, _, _, sliced) in All)
        {
            if (sliced)
            {
                data.Add(path);
            }
        }

        return data;
    }
}
