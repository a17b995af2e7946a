/*
 * Paints two nine-sliced pieces of a window, its card and its title ribbon. Each Draw works back
 * to front, so later shapes hide the inner edges of earlier ones. Corners and folds have to stay
 * within the slice borders given to the base constructor, because what lies between the borders is
 * stretched with the window.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Screens;

/// <summary>
/// The bright card the level's windows sit in (Common/window.png): cream, lit from the top, in a
/// thick violet rim, so dark ink text reads on it. Nine-sliced.
/// </summary>
internal sealed class WindowFrame() : Picture(AssetFolders.Common + "window.png", 200, 200, SpriteBorder.All(70))
{
    public override void Draw(Painter painter, ArtContext context)
    {
        // With the 6 margin, the rim's corners of radius 48 end at 54, inside the border of 70.
        // The bottom margin is 10 so that the lip, 4 lower, still ends 6 above the edge.
        var box = new SKRect(6, 6, painter.Width - 6, painter.Height - 10);
        using var rim = Shapes.RoundRect(box, 48);
        // A copy, because Offset changes the path it is called on and the rim is still needed in
        // place. Painted first, it shows only as a strip below the rim.
        using var lip = new SKPath(rim);
        lip.Offset(0, 4);
        painter.Fill(lip, Palette.Indigo);
        painter.Fill(rim, Brush.Vertical(box, new ColorStop(0f, Palette.Mix(Palette.Plum, Palette.Lavender, 0.3f)), new ColorStop(1f, Palette.Violet)));
        // The inset of 16 is the visible thickness of the rim.
        var inside = new SKRect(box.Left + 16, box.Top + 16, box.Right - 16, box.Bottom - 16);
        using var card = Shapes.RoundRect(inside, 34);
        painter.Fill(card, Brush.Vertical(inside, new ColorStop(0f, Palette.White), new ColorStop(0.5f, Palette.Cream), new ColorStop(1f, Palette.Mix(Palette.Cream, Palette.Lavender, 0.35f))));
        painter.InnerShadow(card, Palette.Violet.Fade(0.4f), 6f, dy: 5f);
        painter.Stroke(rim, Palette.Lavender.Fade(0.6f), 2f);
    }
}

/// <summary>A pink ribbon a window's title sits on (Common/ribbon.png), its folded tails in the slice border.</summary>
internal sealed class TitleRibbon() : Picture(AssetFolders.Common + "ribbon.png", 320, 120, new SpriteBorder(Left: 110, Bottom: 59, Right: 110, Top: 60))
{
    /// <summary>
    /// The top and bottom borders take 60 + 59 of the 120 height, leaving a single row to stretch,
    /// while the width keeps 100 in the middle.
    /// </summary>
    public override void Draw(Painter painter, ArtContext context)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // Side mirrors one tail into the other. On the left the edge is 6 and the notch 6 + 28
            // = 34; on the right they are 314 and 286. The inner ends run 26 under the band, which
            // is painted later and hides them.
            var edge = side < 0 ? 6f : painter.Width - 6f;
            var inner = side < 0 ? 70f : painter.Width - 70f;
            using var tail = new SKPath();
            tail.MoveTo(inner, 40);
            tail.LineTo(edge, 40);
            tail.LineTo(edge - (side * 28), 72);
            tail.LineTo(edge, 104);
            tail.LineTo(inner, 104);
            tail.Close();
            painter.Fill(tail, Palette.Mix(Palette.Pink, Palette.Plum, 0.45f));
            painter.Stroke(tail, Palette.Mix(Palette.Pink, Palette.Ink, 0.5f), 3f);
        }

        var band = new SKRect(44, 18, painter.Width - 44, 92);
        using var face = Shapes.RoundRect(band, 14);
        painter.Shadow(face, Palette.Shadow.Fade(0.35f), 4f, dy: 4f);
        painter.Fill(face, Brush.Vertical(band, new ColorStop(0f, Palette.Mix(Palette.Pink, Palette.White, 0.3f)), new ColorStop(1f, Palette.Pink)));
        // The negative dy puts this shade along the lower inside edge, so the band looks rounded.
        painter.InnerShadow(face, Palette.Plum.Fade(0.5f), 3f, dy: -3f);
        using var stitch = Shapes.RoundRect(new SKRect(band.Left + 8, band.Top + 8, band.Right - 8, band.Bottom - 8), 8);
        painter.Stroke(stitch, Palette.White.Fade(0.55f), 2.5f, dashes: [8, 7]);
        painter.Stroke(face, Palette.Mix(Palette.Pink, Palette.Ink, 0.5f), 3f);
    }
}
