using Cadence.Content.Pictures;
using SkiaSharp;

namespace Cadence.Content.Preview;

/// <summary>
/// The built pictures put together roughly as the game uses them (the loading overlay, a
/// settings panel), so that a reviewer judges them in company and at their working sizes, not
/// only one by one.
/// </summary>
internal sealed class Mockups(IReadOnlyDictionary<string, (SKImage Image, SpriteBorder Border)> pictures)
{
    private static readonly SKSamplingOptions s_smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    /// <summary>The loading overlay at half the reference resolution.</summary>
    public void LoadingScreen(SKCanvas canvas, SKRect box)
    {
        var scale = box.Width / 1920f;
        Place(canvas, "Loading/bg.png", box);
        Place(canvas, "Loading/icon.png", Around(box.Left + (960 * scale), box.Top + (470 * scale), 512 * scale * 0.8f, 512 * scale * 0.8f));
        Place(canvas, "Loading/title.png", Around(box.Left + (960 * scale), box.Top + (820 * scale), 1000 * scale * 0.8f, 300 * scale * 0.8f));
        Place(canvas, "Loading/spinner.png", Around(box.Left + (1700 * scale), box.Top + (980 * scale), 96 * scale, 96 * scale));
        Place(canvas, "Loading/label.png", Around(box.Left + (1480 * scale), box.Top + (980 * scale), 420 * scale * 0.8f, 100 * scale * 0.8f));
    }

    /// <summary>A settings-like panel built from the UI kit, over the loading background.</summary>
    public void SettingsPanel(SKCanvas canvas, SKRect box)
    {
        Place(canvas, "Loading/bg.png", box);
        var panel = new SKRect(box.Left + 80, box.Top + 30, box.Right - 80, box.Bottom - 30);
        var shadow = panel;
        shadow.Inflate(56, 56);
        shadow.Offset(0, 14);
        Sliced(canvas, "UI/shadow.png", shadow);
        Sliced(canvas, "UI/panel.png", panel);

        var x = panel.Left + 48;
        var y = panel.Top + 40;
        Sliced(canvas, "UI/input_field.png", new SKRect(x, y, panel.Right - 48, y + 56));
        y += 84;
        var track = new SKRect(x, y, panel.Right - 140, y + 30);
        Sliced(canvas, "UI/slider_track.png", track);
        Sliced(canvas, "UI/slider_fill.png", new SKRect(track.Left, track.Top, track.Left + (track.Width * 0.62f), track.Bottom));
        Place(canvas, "UI/slider_handle.png", Around(track.Left + (track.Width * 0.62f), track.MidY + 1, 64, 64));
        var toggle = new SKRect(panel.Right - 104, y - 12, panel.Right - 48, y + 44);
        Sliced(canvas, "UI/toggle_box.png", toggle);
        Place(canvas, "UI/toggle_check.png", toggle);
        y += 64;
        var list = new SKRect(x, y, panel.Right - 48, y + 120);
        Sliced(canvas, "UI/scroll_view.png", list);
        Sliced(canvas, "UI/scrollbar_handle.png", new SKRect(list.Right - 30, list.Top + 14, list.Right - 10, list.Top + 84));
        for (var i = 0; i < 3; i++)
        {
            Place(canvas, "UI/star.png", new SKRect(list.Left + 24 + (i * 76), list.Top + 25, list.Left + 94 + (i * 76), list.Top + 95));
        }

        Place(canvas, "UI/button_round.png", new SKRect(list.Right - 130, list.Top + 20, list.Right - 50, list.Top + 100));
        y += 144;
        var half = (panel.Width - 96 - 32) / 2f;
        Sliced(canvas, "UI/button_secondary.png", new SKRect(x, y, x + half, y + 88));
        Sliced(canvas, "UI/button_primary.png", new SKRect(x + half + 32, y, panel.Right - 48, y + 88));
    }

    private static SKRect Around(float x, float y, float width, float height) =>
        new(x - (width / 2f), y - (height / 2f), x + (width / 2f), y + (height / 2f));

    private void Place(SKCanvas canvas, string name, SKRect box)
    {
        if (pictures.TryGetValue(name, out var picture))
        {
            canvas.DrawImage(picture.Image, box, s_smooth);
        }
    }

    private void Sliced(SKCanvas canvas, string name, SKRect box)
    {
        if (pictures.TryGetValue(name, out var picture))
        {
            NineSlice.Draw(canvas, picture.Image, picture.Border, box);
        }
    }
}
