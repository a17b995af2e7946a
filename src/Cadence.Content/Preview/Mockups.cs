/*
 * Composes scenes from finished pictures into a rectangle of a canvas that the caller owns. The
 * scene methods compute positions and hand them to Place for whole pictures or Sliced for
 * nine-sliced ones, and Figure assembles a character from seven parts. Later calls paint over
 * earlier ones, so the order within a scene is its depth. A picture missing from the dictionary is
 * skipped without an error, so a renamed picture shows up only as a gap in the scene.
 */
using Cadence.Content.Drawing;
using Cadence.Content.Pictures;
using Cadence.Content.Pictures.Game;
using SkiaSharp;

namespace Cadence.Content.Preview;

/// <summary>
/// The built pictures put together roughly as the game uses them (the loading overlay, a
/// settings panel, the level and its cast), so that a reviewer judges them in company and at their working sizes, not
/// only one by one.
/// </summary>
internal sealed class Mockups(IReadOnlyDictionary<string, (SKImage Image, SpriteBorder Border)> pictures)
{
    /// <summary>
    /// Most pictures are drawn well below their own size, where mipmaps prevent the shimmer and
    /// jagged edges of plain linear sampling.
    /// </summary>
    private static readonly SKSamplingOptions s_smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    /// <summary>The loading overlay at half the reference resolution.</summary>
    public void LoadingScreen(SKCanvas canvas, SKRect box)
    {
        // Positions are given in a space 1920 units wide and scaled to the box: in a box 960 wide
        // the icon's centre (960, 470) lands at (480, 235). The extra 0.8 shrinks only the sizes,
        // not the positions.
        var scale = box.Width / 1920f;
        Place(canvas, "Loading/bg.png", box);
        Place(canvas, "Loading/icon.png", Around(box.Left + (960 * scale), box.Top + (470 * scale), 512 * scale * 0.8f, 512 * scale * 0.8f));
        Place(canvas, "Loading/title.png", Around(box.Left + (960 * scale), box.Top + (820 * scale), 1000 * scale * 0.8f, 300 * scale * 0.8f));
        Place(canvas, "Loading/plate.png", Around(box.Left + (1670 * scale), box.Top + (965 * scale), 380 * scale, 90 * scale));
        Place(canvas, "Loading/spinner.png", Around(box.Left + (1808 * scale), box.Top + (965 * scale), 58 * scale, 58 * scale));
    }

    /// <summary>A settings-like panel built from the UI kit, over the loading background.</summary>
    public void SettingsPanel(SKCanvas canvas, SKRect box)
    {
        Place(canvas, "Loading/bg.png", box);
        // From here on the offsets are plain pixels that don't scale with the box. In a box of
        // 960×540 the panel is 800×480, its rows start 40, 124, 188 and 332 below its top, and the
        // buttons end at 420.
        var panel = new SKRect(box.Left + 80, box.Top + 30, box.Right - 80, box.Bottom - 30);
        // SKRect is a struct, so this is a copy, and inflating it leaves the panel as it was. The
        // shadow picture has 44 empty-looking pixels around its body, so growing by 56 lets the
        // body reach 12 past the panel before it is moved down.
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
        // The knob is centred on the end of the fill, so both must use the same 0.62. The extra
        // pixel down offsets most of the knob's position above the middle of its own picture.
        Place(canvas, "UI/slider_handle.png", Around(track.Left + (track.Width * 0.62f), track.MidY + 1, 64, 64));
        var toggle = new SKRect(panel.Right - 104, y - 12, panel.Right - 48, y + 44);
        Sliced(canvas, "UI/toggle_box.png", toggle);
        // Box and tick are both 64×64 pictures, so the same rectangle lines them up.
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
        // Two side margins of 48 and a gap of 32 come off the panel's width: 800 - 96 - 32 leaves
        // 336 for each button.
        var half = (panel.Width - 96 - 32) / 2f;
        Sliced(canvas, "UI/button_secondary.png", new SKRect(x, y, x + half, y + 88));
        Sliced(canvas, "UI/button_primary.png", new SKRect(x + half + 32, y, panel.Right - 48, y + 88));
    }

    /// <summary>The level at half the reference resolution: the stage as the game tints it, character 1 at the hit point, notes on the lane.</summary>
    public void LevelScreen(SKCanvas canvas, SKRect box)
    {
        var scale = box.Width / 1920f;
        // Modulate multiplies the colours, so white areas take on the tint and darker ones get
        // darker still. The filter has to outlive the drawing call, hence the block around it.
        using (var tint = SKColorFilter.CreateBlendMode(Palette.StageTint, SKBlendMode.Modulate))
        {
            Place(canvas, "UI/Game/bg.png", box, tint);
        }

        SKPoint At(float x, float y) => new(box.Left + (x * scale), box.Top + (y * scale));
        var hit = At(StageBackground.HitPoint.X, StageBackground.HitPoint.Y);
        Place(canvas, "UI/Game/hit_marker.png", Around(hit.X, hit.Y, 220 * scale, 220 * scale));
        using (var coral = SKColorFilter.CreateBlendMode(new SKColor(0xFF, 0x6C, 0x4F), SKBlendMode.Modulate))
        {
            Place(canvas, "UI/Game/tuxing1.png", Around(hit.X + (30 * scale), hit.Y - (40 * scale), 300 * scale, 300 * scale), coral);
        }

        Figure(canvas, 1, hit, scale);
        // The notes take their height from the hit point, so they stay in line with the marker if
        // that point moves.
        var lane = StageBackground.HitPoint.Y;
        foreach (var (x, bomb) in new[] { (760f, false), (1040f, true), (1320f, false), (1600f, false), (1860f, true) })
        {
            var name = bomb ? "UI/Notes/bomb1.png" : "UI/Notes/note1.png";
            var at = At(x, lane);
            Place(canvas, name, Around(at.X, at.Y, 140 * scale, 140 * scale));
        }

        var word = At(400, 310);
        Place(canvas, "UI/Game/font_4.png", Around(word.X, word.Y, 460 * scale, 170 * scale));
        var plate = At(960, 110);
        // The plates go through the scaled overload so that their borders shrink along with the
        // scene; at full size the borders would take up too much of a plate only 60 pixels high.
        Sliced(canvas, "UI/Game/score_plate.png", Around(plate.X, plate.Y, 480 * scale, 120 * scale), scale);
        var combo = At(960, 222);
        Sliced(canvas, "UI/Game/combo_plate.png", Around(combo.X, combo.Y, 320 * scale, 90 * scale), scale);
        var pause = At(1816, 94);
        Place(canvas, "UI/Game/btn_pause.png", Around(pause.X, pause.Y, 128 * scale, 128 * scale));
    }

    /// <summary>All six characters side by side on the stage floor, at the same size, to judge them as a cast.</summary>
    public void Cast(SKCanvas canvas, SKRect box)
    {
        using (var tint = SKColorFilter.CreateBlendMode(Palette.StageTint, SKBlendMode.Modulate))
        {
            Place(canvas, "UI/Game/bg.png", box, tint);
        }

        var scale = box.Width / 1920f * 1.05f;
        for (var id = 1; id <= 6; id++)
        {
            // The box is split into six columns and the figure is set at the middle of its own,
            // moved slightly left because the prop reaches further right than anything reaches
            // left. The point is the figure's origin, not its soles: the leg boxes end 290 units
            // below it.
            var feet = new SKPoint(box.Left + (box.Width * (id - 0.5f) / 6f) - (20 * scale), box.Top + (box.Height * 0.52f));
            Figure(canvas, id, feet, scale);
        }
    }

    // Places a character's parts as the figure layout does: its origin at the hit point, y up.
    private void Figure(SKCanvas canvas, int id, SKPoint origin, float scale)
    {
        (string Part, float X, float Y, float Width, float Height, float PivotY, float Turn)[] parts =
        [
            ("legBack", -30, -205, 84, 170, 0.5f, 0f), ("armBack", -62, 70, 72, 180, 0.833f, -6f), ("body", 0, -20, 200, 240, 0.5f, 0f),
            ("legFront", 30, -205, 84, 170, 0.5f, 0f), ("head", 0, 190, 240, 240, 0.5f, 0f), ("prop", 112, -8, 220, 220, 0.5f, 0f),
            ("armFront", 62, 70, 72, 180, 0.833f, 8f),
        ];
        // The parts are painted in the order of the table, back leg first and front arm last, so
        // reordering the table changes what overlaps.
        foreach (var (part, x, y, width, height, pivotY, turn) in parts)
        {
            var pivot = new SKPoint(origin.X + (x * scale), origin.Y - (y * scale));
            // PivotY is measured from the bottom of the part. At 0.5 the part is centred on its
            // pivot; at 0.833 a 180-unit arm has 30 units above the pivot and 150 below, so it
            // turns near its upper end.
            var top = pivot.Y - ((1f - pivotY) * height * scale);
            var rect = new SKRect(pivot.X - (width * scale / 2f), top, pivot.X + (width * scale / 2f), top + (height * scale));
            canvas.Save();
            // Canvas angles run clockwise, so the sign is flipped to make a positive Turn
            // counterclockwise. The front arm's 8 and the back arm's -6 thus both swing the lower
            // end away from the body.
            canvas.RotateDegrees(-turn, pivot.X, pivot.Y);
            Place(canvas, $"UI/Role/Role{id}/{part}.png", rect);
            canvas.Restore();
        }
    }

    private static SKRect Around(float x, float y, float width, float height) =>
        new(x - (width / 2f), y - (height / 2f), x + (width / 2f), y + (height / 2f));

    /// <summary>
    /// The picture is stretched to the box whatever its proportions, so the caller has to pass a
    /// box of the right shape. Without a tint the colours stay as they are.
    /// </summary>
    private void Place(SKCanvas canvas, string name, SKRect box, SKColorFilter? tint = null)
    {
        if (pictures.TryGetValue(name, out var picture))
        {
            using var paint = new SKPaint { ColorFilter = tint };
            canvas.DrawImage(picture.Image, box, s_smooth, paint);
        }
    }

    // A nine-sliced picture shrunk with the mockup: drawn at full size into a scaled canvas.
    private void Sliced(SKCanvas canvas, string name, SKRect box, float scale)
    {
        canvas.Save();
        // The move comes before the scaling, so the box's corner stays in page pixels. A 240×60
        // box at scale 0.5 is then drawn as 480×120 from the origin, with borders at full size
        // that the canvas halves.
        canvas.Translate(box.Left, box.Top);
        canvas.Scale(scale);
        Sliced(canvas, name, new SKRect(0, 0, box.Width / scale, box.Height / scale));
        canvas.Restore();
    }

    private void Sliced(SKCanvas canvas, string name, SKRect box)
    {
        if (pictures.TryGetValue(name, out var picture))
        {
            NineSlice.Draw(canvas, picture.Image, picture.Border, box);
        }
    }
}
