using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Screens;

/// <summary>
/// A leaderboard row's background (Rank/row_*.png): gold, silver and bronze for the podium, a
/// quiet lavender glass for everyone else, and a candy pink for the player's own row. Nine-sliced
/// to the row's 1500×80.
/// </summary>
internal sealed class RankRow : Picture
{
    private readonly SKColor _top;
    private readonly SKColor _bottom;
    private readonly SKColor _rim;
    private readonly bool _glow;

    private RankRow(string name, SKColor top, SKColor bottom, SKColor rim, bool glow = false)
        : base(AssetFolders.Rank + name, 160, 80, new SpriteBorder(Left: 40, Bottom: 36, Right: 40, Top: 36))
    {
        _top = top;
        _bottom = bottom;
        _rim = rim;
        _glow = glow;
    }

    public static IEnumerable<Picture> Every() =>
    [
        new RankRow("row_1.png", Palette.Mix(Palette.Gold, Palette.White, 0.45f), Palette.Gold, Palette.Mix(Palette.Orange, Palette.Wood, 0.5f)),
        new RankRow("row_2.png", Palette.White, Palette.Mix(Palette.Steel, Palette.White, 0.2f), Palette.SteelDark),
        new RankRow("row_3.png", Palette.Mix(Palette.Orange, Palette.White, 0.5f), Palette.Mix(Palette.Orange, Palette.Wood, 0.45f), Palette.Mix(Palette.Wood, Palette.Ink, 0.3f)),
        new RankRow("row_other.png", Palette.White.Fade(0.95f), Palette.Mix(Palette.Cream, Palette.Lavender, 0.5f), Palette.Mix(Palette.Lavender, Palette.Violet, 0.3f)),
        new RankRow("row_mine.png", Palette.Mix(Palette.Pink, Palette.White, 0.35f), Palette.Pink, Palette.Mix(Palette.Pink, Palette.Ink, 0.45f), glow: true),
    ];

    public override void Draw(Painter painter, ArtContext context)
    {
        var box = new SKRect(6, 6, painter.Width - 6, painter.Height - 8);
        using var row = Shapes.RoundRect(box, 24);
        if (_glow)
        {
            painter.Glow(row, Palette.Pink.Fade(0.6f), 4f, spread: 2f);
        }

        painter.Shadow(row, Palette.Shadow.Fade(0.2f), 2f, dy: 3f);
        painter.Fill(row, Brush.Vertical(box, new ColorStop(0f, _top), new ColorStop(1f, _bottom)));
        painter.InnerShadow(row, Palette.White.Fade(0.6f), 2f, dy: 3f);
        painter.Stroke(row, _rim, 3f);
    }
}

/// <summary>The medal with its place on it (Rank/medal_{n}.png) on the podium rows.</summary>
internal sealed class RankMedal : Picture
{
    private readonly int _place;

    public RankMedal(int place)
        : base(AssetFolders.Rank + $"medal_{place}.png", 96, 96) => _place = place;

    public override void Draw(Painter painter, ArtContext context)
    {
        var (light, deep) = _place switch
        {
            1 => (Palette.Mix(Palette.Gold, Palette.White, 0.4f), Palette.Mix(Palette.Gold, Palette.Orange, 0.6f)),
            2 => (Palette.White, Palette.Steel),
            _ => (Palette.Mix(Palette.Orange, Palette.White, 0.35f), Palette.Mix(Palette.Wood, Palette.Orange, 0.3f)),
        };
        var c = new SKPoint(48, 50);
        using var burst = Shapes.Star(c, 40, 33, 12, 3);
        painter.Shadow(burst, Palette.Shadow.Fade(0.35f), 3f, dy: 3f);
        painter.Fill(burst, deep);
        painter.Stroke(burst, Palette.Mix(deep, Palette.Ink, 0.5f), 3f);
        using var disc = Shapes.Circle(c, 28);
        painter.Fill(disc, Brush.Vertical(disc.Bounds, new ColorStop(0f, light), new ColorStop(1f, deep)));
        painter.Stroke(disc, Palette.White.Fade(0.7f), 3f);
        using var digit = ChunkyLettering.Fitted(context.BoldFace, _place.ToString(System.Globalization.CultureInfo.InvariantCulture), new SKRect(36, 32, 60, 68));
        ChunkyLettering.Draw(painter, digit, new WordColors(Palette.White, Palette.Cream, Palette.Mix(deep, Palette.Ink, 0.55f), Palette.White.Fade(0f)), outline: 7f, drop: 3f, glow: 0f);
    }
}

/// <summary>
/// The candy tag on a row whose score has just improved (Rank/new.png): a coral pill with a white
/// rim and a spark at its corner. Its word is a text on it, so it can be translated; the pill is long
/// enough for the longer languages' word.
/// </summary>
internal sealed class NewMark() : Picture(AssetFolders.Rank + "new.png", 140, 64)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var box = new SKRect(7, 10, painter.Width - 7, painter.Height - 14);
        using var tag = Shapes.Pill(box);
        painter.Shadow(tag, Palette.Shadow.Fade(0.35f), 3f, dy: 3f);
        painter.Fill(tag, Brush.Vertical(box, new ColorStop(0f, Palette.Coral), new ColorStop(1f, Palette.Ruby)));
        painter.InnerShadow(tag, Palette.White.Fade(0.45f), 2f, dy: 3f);
        painter.Stroke(tag, Palette.White, 3f);
        using var spark = Shapes.Star(new SKPoint(box.Right - 14, box.Top + 6), 8, 2f, 4, 1f);
        painter.Glow(spark, Palette.Gold.Fade(0.8f), 3f);
        painter.Fill(spark, Palette.White);
    }
}

/// <summary>The plate at the foot of the leaderboard with the player's own place (Rank/footer.png). Nine-sliced.</summary>
internal sealed class FooterPlate() : Picture(AssetFolders.Rank + "footer.png", 200, 120, new SpriteBorder(Left: 50, Bottom: 50, Right: 50, Top: 50))
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var box = new SKRect(6, 6, painter.Width - 6, painter.Height - 12);
        using var plate = Shapes.RoundRect(box, 32);
        using var lip = new SKPath(plate);
        lip.Offset(0, 6);
        painter.Fill(lip, Palette.Indigo);
        painter.Fill(plate, Brush.Vertical(box, new ColorStop(0f, Palette.Plum), new ColorStop(1f, Palette.Violet)));
        painter.InnerShadow(plate, Palette.White.Fade(0.25f), 2f, dy: 3f);
        painter.Stroke(plate, Palette.Lavender.Fade(0.6f), 3f);
    }
}
