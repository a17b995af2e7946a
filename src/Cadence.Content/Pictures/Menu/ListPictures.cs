using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Menu;

/// <summary>
/// The frame a menu list scrolls inside (Menu/list_frame.png): deep violet glass in a gold rim,
/// so the cream rows on it stand out against the yellow stage. Nine-sliced.
/// </summary>
internal sealed class ListFrame() : Picture(AssetFolders.Menu + "list_frame.png", 200, 200, SpriteBorder.All(70))
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var box = new SKRect(8, 8, painter.Width - 8, painter.Height - 12);
        using var rim = Shapes.RoundRect(box, 50);
        using var lip = new SKPath(rim);
        lip.Offset(0, 5);
        painter.Shadow(lip, Palette.Shadow.Fade(0.4f), 6f, dy: 4f);
        painter.Fill(lip, Palette.Mix(Palette.Orange, Palette.Wood, 0.5f));
        painter.Fill(rim, Brush.Vertical(box, new ColorStop(0f, Palette.Mix(Palette.Gold, Palette.White, 0.35f)), new ColorStop(1f, Palette.Orange)));
        var inside = new SKRect(box.Left + 14, box.Top + 14, box.Right - 14, box.Bottom - 14);
        using var glass = Shapes.RoundRect(inside, 38);
        painter.Fill(glass, Brush.Vertical(inside, new ColorStop(0f, Palette.Plum), new ColorStop(1f, Palette.Violet)));
        painter.InnerShadow(glass, Palette.Shadow.Fade(0.6f), 8f, dy: 6f);
        painter.Stroke(glass, Palette.Lavender.Fade(0.45f), 2f);
    }
}

/// <summary>
/// A song row's plate (Menu/row_song.png) and the same plate lit up for the chosen or previewed
/// song (row_song_chosen.png, gold and pink with a glow). Each leaves a 10 pixel margin so the
/// rows stacked 160 apart do not touch. Nine-sliced to the row's width.
/// </summary>
internal sealed class SongRowPlate : Picture
{
    private readonly bool _chosen;

    private SongRowPlate(string name, bool chosen)
        : base(AssetFolders.Menu + name, 240, 160, new SpriteBorder(Left: 70, Bottom: 70, Right: 70, Top: 70)) => _chosen = chosen;

    public static IEnumerable<Picture> Every() => [new SongRowPlate("row_song.png", chosen: false), new SongRowPlate("row_song_chosen.png", chosen: true)];

    public override void Draw(Painter painter, ArtContext context)
    {
        var box = new SKRect(10, 10, painter.Width - 10, painter.Height - 14);
        using var plate = Shapes.RoundRect(box, 36);
        using var lip = new SKPath(plate);
        lip.Offset(0, 5);
        if (_chosen)
        {
            painter.Glow(plate, Palette.Gold.Fade(0.9f), 5f, spread: 3f);
        }

        painter.Fill(lip, _chosen ? Palette.Mix(Palette.Pink, Palette.Plum, 0.4f) : Palette.Mix(Palette.Lavender, Palette.Violet, 0.45f));
        var (top, bottom) = _chosen
            ? (Palette.Mix(Palette.Gold, Palette.White, 0.55f), Palette.Mix(Palette.Gold, Palette.Orange, 0.35f))
            : (Palette.White, Palette.Mix(Palette.Cream, Palette.Lavender, 0.35f));
        painter.Fill(plate, Brush.Vertical(box, new ColorStop(0f, top), new ColorStop(1f, bottom)));
        painter.InnerShadow(plate, Palette.White.Fade(0.8f), 2f, dy: 3f);
        painter.Stroke(plate, _chosen ? Palette.Pink : Palette.Mix(Palette.Lavender, Palette.Plum, 0.35f), _chosen ? 5f : 3f);
    }
}

/// <summary>
/// A little record with a note on its label (Menu/disc.png): at the head of every song row, and
/// large on the main screen's stage.
/// </summary>
internal sealed class SongDisc() : Picture(AssetFolders.Menu + "disc.png", 240, 240)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var c = new SKPoint(120, 116);
        using var record = Shapes.Circle(c, 100);
        painter.Shadow(record, Palette.Shadow.Fade(0.4f), 6f, dy: 6f);
        painter.Fill(record, Brush.Radial(c, 100, new ColorStop(0f, Palette.Violet), new ColorStop(1f, Palette.Ink)));
        foreach (var r in new[] { 88f, 76f, 64f, 54f })
        {
            using var groove = Shapes.Circle(c, r);
            painter.Stroke(groove, Palette.Lavender.Fade(0.18f), 2.5f);
        }

        using var shine = new SKPath();
        shine.AddArc(new SKRect(c.X - 80, c.Y - 80, c.X + 80, c.Y + 80), 200, 60);
        painter.Stroke(shine, Palette.White.Fade(0.45f), 8f);
        shine.Transform(SKMatrix.CreateRotationDegrees(180, c.X, c.Y));
        painter.Stroke(shine, Palette.White.Fade(0.2f), 6f);
        using var label = Shapes.Circle(c, 44);
        painter.Fill(label, Brush.Vertical(label.Bounds, new ColorStop(0f, Palette.Mix(Palette.Pink, Palette.White, 0.2f)), new ColorStop(1f, Palette.Pink)));
        painter.Stroke(label, Palette.Gold, 4f);
        using var note = MusicShapes.EighthNote(new SKRect(c.X - 20, c.Y - 28, c.X + 20, c.Y + 28));
        painter.Fill(note, Palette.White);
    }
}

/// <summary>
/// An empty difficulty star (Menu/star_off.png): a sunken plum outline the gold star
/// (UI/star.png) lights up over.
/// </summary>
internal sealed class StarSlot() : Picture(AssetFolders.Menu + "star_off.png", 64, 64)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        using var star = Shapes.Star(new SKPoint(32, 34), 26, 12.5f, 5, 4.5f);
        painter.Fill(star, Palette.Mix(Palette.Lavender, Palette.Cream, 0.5f));
        painter.InnerShadow(star, Palette.Plum.Fade(0.6f), 2f, dy: 2f);
        painter.Stroke(star, Palette.Mix(Palette.Lavender, Palette.Plum, 0.5f), 3f);
    }
}

/// <summary>
/// The padlock badge of something still locked (Menu/icon_lock.png): a gold lock on a plum disc.
/// The rows put it under their buttons, so it shows exactly when no button offers a way in.
/// </summary>
internal sealed class LockBadge() : Picture(AssetFolders.Menu + "icon_lock.png", 96, 96)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var c = new SKPoint(48, 46);
        using var disc = Shapes.Circle(c, 40);
        painter.Shadow(disc, Palette.Shadow.Fade(0.35f), 3f, dy: 3f);
        painter.Fill(disc, Brush.Vertical(disc.Bounds, new ColorStop(0f, Palette.Plum), new ColorStop(1f, Palette.Violet)));
        painter.Stroke(disc, Palette.Lavender.Fade(0.7f), 3f);
        using var padlock = MenuGlyphs.Lock(c, 0.8f);
        painter.Shadow(padlock, Palette.Shadow.Fade(0.5f), 1.5f, dy: 2f);
        painter.Fill(padlock, Brush.Vertical(padlock.Bounds, new ColorStop(0f, Palette.Mix(Palette.Gold, Palette.White, 0.3f)), new ColorStop(1f, Palette.Orange)));
    }
}

/// <summary>
/// The plate a song's name sits on in the menus (Menu/plate.png): a plum pill with a gold rim
/// and lip, for white lettering. Nine-sliced.
/// </summary>
internal sealed class NamePlate() : Picture(AssetFolders.Menu + "plate.png", 200, 130, new SpriteBorder(Left: 60, Bottom: 60, Right: 60, Top: 60))
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var box = new SKRect(8, 8, painter.Width - 8, painter.Height - 16);
        using var plate = Shapes.RoundRect(box, 40);
        using var lip = new SKPath(plate);
        lip.Offset(0, 7);
        painter.Shadow(lip, Palette.Shadow.Fade(0.35f), 5f, dy: 3f);
        painter.Fill(lip, Palette.Indigo);
        painter.Fill(plate, Brush.Vertical(box, new ColorStop(0f, Palette.Mix(Palette.Plum, Palette.Pink, 0.2f)), new ColorStop(1f, Palette.Violet)));
        painter.InnerShadow(plate, Palette.White.Fade(0.3f), 2f, dy: 3f);
        painter.Stroke(plate, Palette.Gold, 4f);
    }
}
