/*
 * Paints a character's card in two variants that share one Draw. Every creates both for each look,
 * and the fail flag then decides the file name, the card's greyness, the mood of the head and
 * whether stars are added. Draw lays down the card, paints backdrop and figure inside a clip, and
 * strokes the rim once the clip is gone. The figure itself gets the unchanged look, so failing
 * greys the card but not the character's colours.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Role;

/// <summary>
/// A character's square portrait for menus (role{id}.png), and the same character dizzy under a
/// grey cloud for the fail screen (roleFail{id}.png).
/// </summary>
internal sealed class RolePortrait : Picture
{
    private const int Side = 200;
    private readonly CharacterLook _look;
    private readonly bool _fail;

    public RolePortrait(CharacterLook look, bool fail)
        : base(AssetFolders.RoleIcon + (fail ? "roleFail" : "role") + $"{look.Id}.png", Side, Side)
    {
        _look = look;
        _fail = fail;
    }

    /// <summary>
    /// Runs lazily: the portraits are created while the caller enumerates, and a second enumeration
    /// creates new ones.
    /// </summary>
    public static IEnumerable<Picture> Every()
    {
        foreach (var look in CharacterLook.All)
        {
            yield return new RolePortrait(look, fail: false);
            yield return new RolePortrait(look, fail: true);
        }
    }

    public override void Draw(Painter painter, ArtContext context)
    {
        var box = new SKRect(12, 10, Side - 12, Side - 14);
        using var card = Shapes.RoundRect(box, 36);
        var main = _fail ? Palette.Mix(_look.Main, Palette.MissGrey, 0.75f) : _look.Main;
        painter.Shadow(card, Palette.Shadow.Fade(0.35f), 4f, dy: 3f);
        painter.Fill(card, Brush.Radial(new SKPoint(box.MidX, box.Top + 60), 150, new ColorStop(0f, Palette.Mix(main, Palette.White, 0.55f)), new ColorStop(1f, main)));
        // Holds the rays and the figure inside the rounded card. The block must end before the rim
        // is stroked, or the outer half of those strokes would be cut away.
        using (painter.Clip(card))
        {
            Rays(painter, box, main);
            // Scales first, then moves: the body's (100, 100) lands at 62 + 38 = 100 and 62 + 128
            // = 190. In the other order the offset would shrink too. The head has its own matrix
            // and comes second, so it overlaps the body.
            using (painter.Transform(SKMatrix.CreateScale(0.62f, 0.62f).PostConcat(SKMatrix.CreateTranslation(38, 128))))
            {
                BodyArt.Body(painter, _look);
            }

            using (painter.Transform(SKMatrix.CreateScale(0.72f, 0.72f).PostConcat(SKMatrix.CreateTranslation(14, 2))))
            {
                HeadArt.Draw(painter, _look, _fail ? Mood.Dizzy : Mood.Happy);
            }

            if (_fail)
            {
                DizzyStars(painter);
            }
        }

        painter.Stroke(card, Palette.White, 6f);
        painter.Stroke(card, Toon.Ink(main).Fade(0.6f), 2f);
    }

    private static void Rays(Painter painter, SKRect box, SKColor main)
    {
        using var rays = new SKPath();
        var c = new SKPoint(box.MidX, box.MidY - 10);
        for (var i = 0; i < 12; i++)
        {
            // Twelve wedges, 30° apart and 0.22 radians (about 13°) wide. Their length of 200
            // exceeds the roughly 132 from the centre to the card's farthest corner, so their ends
            // fall outside the clip.
            var a = i * MathF.Tau / 12f;
            rays.MoveTo(c);
            rays.LineTo(c.X + (MathF.Cos(a) * 200), c.Y + (MathF.Sin(a) * 200));
            rays.LineTo(c.X + (MathF.Cos(a + 0.22f) * 200), c.Y + (MathF.Sin(a + 0.22f) * 200));
            rays.Close();
        }

        painter.Fill(rays, Palette.White.Fade(0.16f));
    }

    private static void DizzyStars(Painter painter)
    {
        // These are card coordinates, not the head's, so the ring and stars have to be moved by
        // hand if the head's matrix changes.
        using var orbit = Shapes.Ellipse(new SKPoint(100, 34), 62, 14);
        painter.Stroke(orbit, Palette.White.Fade(0.8f), 3f, dashes: [8, 8]);
        foreach (var (x, y, size) in new[] { (48f, 36f, 13f), (112f, 22f, 11f), (156f, 40f, 12f) })
        {
            using var star = Shapes.Star(new SKPoint(x, y), size, size * 0.45f, 5, 2f);
            Toon.Fill(painter, star, Palette.Gold, 2.5f);
        }

        using var drop = new SKPath();
        drop.MoveTo(166, 84);
        drop.CubicTo(160, 98, 156, 106, 166, 110);
        drop.CubicTo(176, 106, 172, 98, 166, 84);
        drop.Close();
        painter.Fill(drop, Palette.Mix(Palette.Cyan, Palette.White, 0.4f));
        painter.Stroke(drop, Palette.Sky, 2.5f);
    }
}
