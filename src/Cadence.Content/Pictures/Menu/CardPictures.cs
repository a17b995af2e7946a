using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Menu;

/// <summary>
/// A character card's plate (Menu/card.png): a cream card in a violet rim, with an 8 pixel
/// margin so cards placed 250 apart leave a gap. Nine-sliced.
/// </summary>
internal sealed class CardPlate() : Picture(AssetFolders.Menu + "card.png", 160, 200, SpriteBorder.All(60))
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var box = new SKRect(8, 8, painter.Width - 8, painter.Height - 14);
        using var card = Shapes.RoundRect(box, 34);
        using var lip = new SKPath(card);
        lip.Offset(0, 6);
        painter.Shadow(lip, Palette.Shadow.Fade(0.35f), 4f, dy: 3f);
        painter.Fill(lip, Palette.Violet);
        painter.Fill(card, Brush.Vertical(box, new ColorStop(0f, Palette.White), new ColorStop(1f, Palette.Mix(Palette.Cream, Palette.Lavender, 0.4f))));
        painter.InnerShadow(card, Palette.Lavender.Fade(0.7f), 4f, dy: -3f);
        painter.Stroke(card, Palette.Plum, 4f);
    }
}

/// <summary>
/// The rings laid over a card: gold for the chosen character (Menu/card_chosen.png) and candy
/// pink for the one being previewed (card_preview.png). Their middles are clear, so they sit over
/// the portrait. Nine-sliced like the card.
/// </summary>
internal sealed class CardRing : Picture
{
    private readonly bool _chosen;

    private CardRing(string name, bool chosen)
        : base(AssetFolders.Menu + name, 160, 200, SpriteBorder.All(60)) => _chosen = chosen;

    public static IEnumerable<Picture> Every() => [new CardRing("card_chosen.png", chosen: true), new CardRing("card_preview.png", chosen: false)];

    public override void Draw(Painter painter, ArtContext context)
    {
        var box = new SKRect(8, 8, painter.Width - 8, painter.Height - 14);
        using var ring = Shapes.RoundRect(box, 34);

        // The glow follows the ring's band only; a glow of the whole shape would veil the portrait.
        using var band = Shapes.Stroked(ring, _chosen ? 9f : 7f);
        if (_chosen)
        {
            painter.Glow(band, Palette.Gold.Fade(0.9f), 5f, spread: 2f);
            painter.Stroke(ring, Palette.Mix(Palette.Gold, Palette.Orange, 0.4f), 9f);
            painter.Stroke(ring, Palette.Mix(Palette.Gold, Palette.White, 0.5f), 3f);
        }
        else
        {
            // Solid, not dashed: dashes would repeat unevenly along the stretched sides.
            painter.Glow(band, Palette.Pink.Fade(0.7f), 4f, spread: 1f);
            painter.Stroke(ring, Palette.Pink, 7f);
            painter.Stroke(ring, Palette.White.Fade(0.8f), 2f);
        }
    }
}

/// <summary>The gold tick badge in the corner of the chosen character's card (Menu/badge_check.png).</summary>
internal sealed class CheckBadge() : Picture(AssetFolders.Menu + "badge_check.png", 80, 80)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var c = new SKPoint(40, 38);
        using var disc = Shapes.Circle(c, 32);
        painter.Shadow(disc, Palette.Shadow.Fade(0.4f), 3f, dy: 3f);
        painter.Fill(disc, Brush.Vertical(disc.Bounds, new ColorStop(0f, Palette.Mix(Palette.Gold, Palette.White, 0.3f)), new ColorStop(1f, Palette.Orange)));
        painter.Stroke(disc, Palette.White, 4f);
        using var tick = MenuGlyphs.Check(c, 0.62f);
        painter.Shadow(tick, Palette.Mix(Palette.Orange, Palette.Wood, 0.5f), 1f, dy: 2f);
        painter.Fill(tick, Palette.White);
    }
}

/// <summary>The little spotlight behind a character's portrait on its card (Menu/portrait_bg.png).</summary>
internal sealed class PortraitSpot() : Picture(AssetFolders.Menu + "portrait_bg.png", 220, 220)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var c = painter.Center;
        using var disc = Shapes.Circle(c, 96);
        painter.Fill(disc, Brush.Radial(c, 96, new ColorStop(0f, Palette.Mix(Palette.Gold, Palette.White, 0.6f)), new ColorStop(0.75f, Palette.Gold), new ColorStop(1f, Palette.Mix(Palette.Gold, Palette.Orange, 0.6f))));
        using (painter.Clip(disc))
        {
            using var rays = new SKPath();
            for (var i = 0; i < 16; i += 2)
            {
                var a0 = i * MathF.Tau / 16;
                var a1 = (i + 1) * MathF.Tau / 16;
                rays.MoveTo(c);
                rays.LineTo(c.X + (MathF.Cos(a0) * 120), c.Y + (MathF.Sin(a0) * 120));
                rays.LineTo(c.X + (MathF.Cos(a1) * 120), c.Y + (MathF.Sin(a1) * 120));
                rays.Close();
            }

            painter.Fill(rays, Palette.White.Fade(0.25f));
        }

        painter.InnerShadow(disc, Palette.Orange.Fade(0.6f), 5f, dy: 4f);
        painter.Stroke(disc, Palette.White, 4f);
    }
}
