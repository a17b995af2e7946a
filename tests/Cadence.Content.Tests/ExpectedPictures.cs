namespace Cadence.Content.Tests;

/// <summary>The pictures the game asks for, by path, at the game's own density: what the builder must deliver.</summary>
internal static class ExpectedPictures
{
    private const string Loading = "Assets/DadevArov/Sprites/Loading/";
    private const string UI = "Assets/DadevArov/Sprites/UI/";

    /// <summary>Path, width, height, and whether it is nine-sliced.</summary>
    public static readonly (string Path, int Width, int Height, bool Sliced)[] All =
    [
        (Loading + "bg.png", 1920, 1080, false),
        (Loading + "icon.png", 512, 512, false),
        (Loading + "title.png", 1000, 300, false),
        (Loading + "label.png", 420, 100, false),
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
    ];

    public static TheoryData<string, int, int> Sizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (path, width, height, _) in All)
        {
            data.Add(path, width, height);
        }

        return data;
    }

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
