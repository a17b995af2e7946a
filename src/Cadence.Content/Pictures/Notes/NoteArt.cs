/*
 * Draws the pictures for notes in play: one note to tap and one to avoid for each entry in
 * CharacterLook.All, plus a single hit flash that belongs to no character. The two note classes
 * take their colours and file names from the look they hold, and share NoteArt.Side so that both
 * come out the same size. Each Draw stacks shapes from back to front, with glow and shadow first,
 * then fills, then glyph, shine or sparkles.
 */
using Cadence.Content.Drawing;
using Cadence.Content.Pictures.Role;
using SkiaSharp;

namespace Cadence.Content.Pictures.Notes;

/// <summary>
/// A note to tap (note{id}.png): a round, glossy candy in the character's colours with a white
/// music glyph and a ring of the character's accent, friendly at a glance.
/// </summary>
internal sealed class NoteArt : Picture
{
    /// <summary>
    /// Both note kinds use this size, but their radii and offsets are fixed pixels, so changing it
    /// alone moves the centre without scaling the art.
    /// </summary>
    public const int Side = 160;
    private readonly CharacterLook _look;

    public NoteArt(CharacterLook look)
        : base(AssetFolders.Notes + $"note{look.Id}.png", Side, Side) => _look = look;

    /// <summary>
    /// The query is lazy: each enumeration builds new pictures, one per look, in the order of All.
    /// </summary>
    public static IEnumerable<Picture> Every() => CharacterLook.All.Select(look => (Picture)new NoteArt(look));

    public override void Draw(Painter painter, ArtContext context)
    {
        var c = painter.Center;
        // At radius 62 the ring leaves 18 pixels to the picture's edge, which is the room its glow
        // and shadow have.
        using var ring = Shapes.Circle(c, 62);
        painter.Glow(ring, _look.Main.Fade(0.7f), 5f, spread: 2f);
        painter.Shadow(ring, Palette.Shadow.Fade(0.3f), 4f, dy: 4f);
        painter.Fill(ring, Palette.White);
        using var candy = Shapes.Circle(c, 53);
        // The highlight sits about 28 pixels up and left of the centre, so the opposite rim is
        // about 81 away and just reaches the darkest stop at 80.
        painter.Fill(candy, Brush.Radial(new SKPoint(c.X - 18, c.Y - 22), 80, new ColorStop(0f, Palette.Mix(_look.Main, Palette.White, 0.5f)), new ColorStop(0.6f, _look.Main), new ColorStop(1f, Palette.Mix(_look.Main, Palette.Ink, 0.3f))));
        painter.InnerShadow(candy, Palette.Mix(_look.Main, Palette.Ink, 0.5f).Fade(0.6f), 5f, dy: -5f);
        using var dots = new SKPath();
        for (var i = 0; i < 12; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / 12f);
            // A radius of 57.5 is midway between the candy's 53 and the ring's 62, so dots of
            // radius 3 stay inside the white band.
            dots.AddCircle(c.X + (cos * 57.5f), c.Y + (sin * 57.5f), 3f);
        }

        painter.Fill(dots, _look.Accent);

        // The look's id modulo 3 picks the glyph, so looks whose ids differ by three share one: 1
        // and 4 both get the eighth note. The path is new on each call and is disposed of here.
        using var glyph = Glyph(_look.Id, new SKRect(c.X - 32, c.Y - 34, c.X + 32, c.Y + 34));
        painter.Shadow(glyph, Palette.Mix(_look.Main, Palette.Ink, 0.55f).Fade(0.7f), 2f, dy: 4f);
        painter.Fill(glyph, Palette.White);
        Toon.Shine(painter, new SKPoint(c.X - 22, c.Y - 30), 22, 11, 0.75f);
        painter.Stroke(ring, Toon.Ink(_look.Main), 3f);
    }

    // Each character's notes carry their own glyph, so a chart of theirs looks like theirs.
    private static SKPath Glyph(int id, SKRect box) => (id % 3) switch
    {
        1 => MusicShapes.EighthNote(box),
        2 => MusicShapes.BeamedPair(box),
        _ => MusicShapes.QuarterNote(box),
    };
}

/// <summary>
/// A note to leave alone (bomb{id}.png): a dark red spiked mine with a white cross and a lit fuse,
/// its spikes tipped with the character's colour. Nothing about it is round or friendly.
/// </summary>
internal sealed class ForbiddenNoteArt : Picture
{
    private readonly CharacterLook _look;

    public ForbiddenNoteArt(CharacterLook look)
        : base(AssetFolders.Notes + $"bomb{look.Id}.png", NoteArt.Side, NoteArt.Side) => _look = look;

    public static IEnumerable<Picture> Every() => CharacterLook.All.Select(look => (Picture)new ForbiddenNoteArt(look));

    public override void Draw(Painter painter, ArtContext context)
    {
        // The mine sits 4 pixels left and 6 down to make room for the fuse: the spark lands at
        // (138, 24), and its flare of radius 14 stays 8 pixels inside the right edge and 10 below
        // the top.
        var c = new SKPoint(painter.Center.X - 4, painter.Center.Y + 6);
        using var spikes = Shapes.Star(c, 66, 46, 12, 3f);
        painter.Glow(spikes, Palette.Danger.Fade(0.7f), 8f);
        painter.Shadow(spikes, Palette.Shadow.Fade(0.4f), 4f, dy: 4f);
        painter.Fill(spikes, Palette.Mix(_look.Main, Palette.Danger, 0.35f));
        painter.Stroke(spikes, Palette.DangerDark, 4f);
        // The ball's radius of 50 covers the star's inner corners at 46, leaving just the spike
        // tips, up to 16 pixels long, in the character's tint.
        using var ball = Shapes.Circle(c, 50);
        painter.Fill(ball, Brush.Radial(new SKPoint(c.X - 16, c.Y - 18), 72, new ColorStop(0f, Palette.Mix(Palette.Danger, Palette.Coral, 0.45f)), new ColorStop(0.55f, Palette.Danger), new ColorStop(1f, Palette.DangerDark)));
        painter.Stroke(ball, Palette.DangerDark, 4f);

        using var cross = new SKPath();
        cross.MoveTo(c.X - 20, c.Y - 20);
        cross.LineTo(c.X + 20, c.Y + 20);
        cross.MoveTo(c.X + 20, c.Y - 20);
        cross.LineTo(c.X - 20, c.Y + 20);
        // Both bars are in one path stroked twice, wide dark then narrow white, which leaves a
        // 4-pixel outline with no dark line through the crossing. The fuse below is outlined the
        // same way.
        painter.Stroke(cross, Palette.DangerDark, 20f);
        painter.Stroke(cross, Palette.White, 12f);
        Toon.Shine(painter, new SKPoint(c.X - 20, c.Y - 24), 16, 8, 0.6f);

        using var fuse = new SKPath();
        // An offset of 30 across and 40 up is exactly 50 from the centre, so the fuse starts on
        // the ball's rim.
        fuse.MoveTo(c.X + 30, c.Y - 40);
        fuse.QuadTo(c.X + 44, c.Y - 64, c.X + 60, c.Y - 62);
        painter.Stroke(fuse, Palette.DangerDark, 8f);
        painter.Stroke(fuse, Palette.Pebble, 4f);
        var spark = new SKPoint(c.X + 62, c.Y - 62);
        using var flare = Shapes.Star(spark, 14, 5, 6, 1.5f);
        painter.Glow(flare, Palette.Gold.Fade(0.9f), 6f);
        painter.Fill(flare, Palette.Gold);
        using var core = Shapes.Circle(spark, 4);
        painter.Fill(core, Palette.White);
    }
}

/// <summary>The flash a hit note leaves while it plays out (hit_flash.png): a white-gold ring with sparkles.</summary>
internal sealed class HitFlash() : Picture(AssetFolders.Notes + "hit_flash.png", 240, 240)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var c = painter.Center;
        using var halo = Shapes.Circle(c, 100);
        // The gold peaks at 78 pixels, just under the ring's radius of 80, and fades to nothing at
        // the halo's rim so that no hard edge shows.
        painter.Fill(halo, Brush.Radial(c, 100, new ColorStop(0f, Palette.White.Fade(0.55f)), new ColorStop(0.35f, Palette.White.Fade(0.1f)), new ColorStop(0.78f, Palette.Gold.Fade(0.5f)), new ColorStop(1f, Palette.Gold.Fade(0f))));
        using var ring = Shapes.Circle(c, 80);
        painter.Glow(ring, Palette.Gold.Fade(0.8f), 6f);
        painter.Stroke(ring, Palette.White, 7f);
        var noise = new RepeatableNoise(91);
        for (var i = 0; i < 8; i++)
        {
            // Sparkles are spaced 45 degrees apart, and the jitter of 0.2 radians, about 11
            // degrees, is too small for neighbours to swap places. Angle, distance and size are
            // read from the seeded noise in that order, so an extra read changes those that
            // follow.
            var angle = (i * MathF.Tau / 8f) + noise.Range(-0.2f, 0.2f);
            // The ring's stroke ends at 83.5, so sparkle centres start just outside it; at most
            // 100 plus a size of 14 stays within the picture's half-width of 120.
            var r = noise.Range(84, 100);
            ChunkyLettering.Glint(painter, new SKPoint(c.X + (MathF.Cos(angle) * r), c.Y + (MathF.Sin(angle) * r)), noise.Range(8, 14), Palette.Gold);
        }
    }
}
