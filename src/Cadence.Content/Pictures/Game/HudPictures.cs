/*
 * Draws the pictures of the play screen's overlay: the timing ring, the score and combo plates,
 * the countdown digits and the round icon buttons. Each class hands its asset path and pixel size
 * to the Picture base and keeps only the few values that tell its variants apart. Draw then paints
 * from back to front, so the order of the calls decides what covers what. Shapes stay inside the
 * canvas by fixed margins that leave room for glows, shadows and rims.
 */
using Cadence.Content.Drawing;
using Cadence.Content.Pictures.UI;
using SkiaSharp;

namespace Cadence.Content.Pictures.Game;

/// <summary>The ring at the character's feet that notes are timed against (hit_marker.png).</summary>
internal sealed class HitMarker() : Picture(AssetFolders.Game + "hit_marker.png", 220, 220)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var c = painter.Center;
        // Radius 92 around the centre of a 220 canvas leaves 18 pixels on each side for the stroke
        // and the glow.
        using var outer = Shapes.Circle(c, 92);
        painter.Glow(outer, Palette.Pink.Fade(0.55f), 10f);
        painter.Stroke(outer, Palette.White, 12f);
        // Narrower than the white stroke beneath it, so white still shows along both sides of the
        // pink.
        painter.Stroke(outer, Palette.Pink, 5f);
        using var inner = Shapes.Circle(c, 70);
        painter.Fill(inner, Brush.Radial(c, 70, new ColorStop(0f, Palette.White.Fade(0f)), new ColorStop(0.7f, Palette.White.Fade(0.08f)), new ColorStop(1f, Palette.Pink.Fade(0.25f))));
        painter.Stroke(inner, Palette.White.Fade(0.8f), 3f, dashes: [12, 10]);
    }
}

/// <summary>
/// The plates the score and the combo sit on (score_plate.png, combo_plate.png): a white pill
/// with an ink rim and a coloured lip, nine-sliced to any width.
/// </summary>
internal sealed class ScorePlate : Picture
{
    private readonly SKColor _lip;

    /// <summary>
    /// The border must enclose the rounded corners, or stretching would distort them. The plate's
    /// corners end 38 pixels in from the left and top (8 margin + 30 radius), within 56 and 46; the
    /// lip's lower corners begin 40 pixels above the bottom edge, within 50.
    /// </summary>
    private ScorePlate(string name, SKColor lip)
        : base(AssetFolders.Game + name, 200, 110, new SpriteBorder(Left: 56, Bottom: 50, Right: 56, Top: 46)) => _lip = lip;

    public static ScorePlate Score() => new("score_plate.png", Palette.Plum);

    public static ScorePlate Combo() => new("combo_plate.png", Palette.Orange);

    public override void Draw(Painter painter, ArtContext context)
    {
        var box = new SKRect(8, 8, painter.Width - 8, painter.Height - 18);
        using var plate = Shapes.RoundRect(box, 30);
        // A copy, because Offset changes the path in place and the plate itself must stay where it
        // is. Moved down 8, the lip's bottom reaches 100 of 110, which leaves 10 pixels for the
        // shadow.
        using var lip = new SKPath(plate);
        lip.Offset(0, 8);
        painter.Shadow(lip, Palette.Shadow.Fade(0.3f), 4f, dy: 2f);
        painter.Fill(lip, _lip);
        painter.Fill(plate, Brush.Vertical(box, new ColorStop(0f, Palette.White), new ColorStop(1f, Palette.Cream)));
        painter.InnerShadow(plate, _lip.Fade(0.35f), 4f, dy: -4f);
        painter.Stroke(plate, _lip, 4f);
    }
}

/// <summary>The big "3", "2", "1" of the countdown before a level starts (count_{n}.png).</summary>
internal sealed class CountdownDigit : Picture
{
    /// <summary>
    /// In countdown order, so "3" takes the first entry, "2" the second and "1" the third.
    /// </summary>
    private static readonly WordColors[] s_colors =
    [
        new(Palette.Mix(Palette.Pink, Palette.White, 0.45f), Palette.Pink, Palette.Ink, Palette.Pink.Fade(0.7f)),
        new(Palette.Mix(Palette.Cyan, Palette.White, 0.45f), Palette.Sky, Palette.Ink, Palette.Cyan.Fade(0.7f)),
        new(Palette.Mix(Palette.Gold, Palette.White, 0.45f), Palette.Orange, Palette.Ink, Palette.Gold.Fade(0.8f)),
    ];

    private readonly int _digit;

    /// <summary>
    /// The digit must be 1 to 3; the constructor takes any number, but Draw indexes the colours
    /// with 3 - digit and throws outside that range.
    /// </summary>
    public CountdownDigit(int digit)
        : base(AssetFolders.Game + $"count_{digit}.png", 300, 300) => _digit = digit;

    public override void Draw(Painter painter, ArtContext context)
    {
        var c = painter.Center;
        using var disc = Shapes.Circle(c, 120);
        // The gradient reaches 130 while the disc ends at 120, so the rim is still faintly white
        // rather than fully clear.
        painter.Fill(disc, Brush.Radial(c, 130, new ColorStop(0f, Palette.White.Fade(0.85f)), new ColorStop(0.75f, Palette.White.Fade(0.5f)), new ColorStop(1f, Palette.White.Fade(0f))));
        // The box keeps the digit 70 pixels from the sides, 50 from the top and 64 from the
        // bottom, because the outline, drop and glow are added around the letters.
        using var letters = ChunkyLettering.Fitted(context.BoldFace, _digit.ToString(System.Globalization.CultureInfo.InvariantCulture), new SKRect(70, 50, 230, 236));
        ChunkyLettering.Draw(painter, letters, s_colors[3 - _digit], outline: 22f, drop: 12f, glow: 16f);
    }
}

/// <summary>The icons the round buttons carry.</summary>
internal enum ButtonIcon
{
    Pause,
    Close,
    Retry,
    Left,
    Right,
    Gear,
    Trophy,
}

/// <summary>A round candy button with a white icon (pause, close, retry, the arrows of a chooser, and the menus' settings and leaderboard).</summary>
internal sealed class RoundIconButton : Picture
{
    private readonly ButtonIcon _icon;
    private readonly UiLook.CandyColors _colors;

    public RoundIconButton(string assetPath, ButtonIcon icon, UiLook.CandyColors colors, int side = 120)
        : base(assetPath, side, side)
    {
        _icon = icon;
        _colors = colors;
    }

    public override void Draw(Painter painter, ArtContext context)
    {
        // For the default side of 120 the radius is 48 and the centre (60, 56), which leaves 8
        // pixels above the face and 16 below. The side must be above 24 for the radius to be
        // positive.
        var r = (painter.Width / 2f) - 12f;
        var c = new SKPoint(painter.Width / 2f, (painter.Height / 2f) - 4f);
        using var face = Shapes.Circle(c, r);
        UiLook.Candy(painter, face, _colors, 7f, r);
        // The icon coordinates are laid out for a face of radius 46, so a radius of 48 scales them
        // by about 1.04.
        var s = r / 46f;
        using var icon = Icon(c, s);
        painter.Shadow(icon, _colors.Lip.Fade(0.7f), 1.5f, dy: 3f);
        painter.Fill(icon, Palette.White);
    }

    /// <summary>
    /// Returns a new closed outline that the caller disposes. Draw fills it, so icons made of lines
    /// must first be turned into outlines with Shapes.Stroked.
    /// </summary>
    private SKPath Icon(SKPoint c, float s)
    {
        switch (_icon)
        {
            case ButtonIcon.Pause:
                return Shapes.Union(
                    Shapes.RoundRect(new SKRect(c.X - (18 * s), c.Y - (22 * s), c.X - (5 * s), c.Y + (22 * s)), 4 * s),
                    Shapes.RoundRect(new SKRect(c.X + (5 * s), c.Y - (22 * s), c.X + (18 * s), c.Y + (22 * s)), 4 * s));
            case ButtonIcon.Close:
                {
                    using var cross = new SKPath();
                    cross.MoveTo(c.X - (17 * s), c.Y - (17 * s));
                    cross.LineTo(c.X + (17 * s), c.Y + (17 * s));
                    cross.MoveTo(c.X + (17 * s), c.Y - (17 * s));
                    cross.LineTo(c.X - (17 * s), c.Y + (17 * s));
                    return Shapes.Stroked(cross, 11 * s);
                }

            case ButtonIcon.Retry:
                {
                    using var arc = new SKPath();
                    // Angles are in degrees, clockwise from the right: the arc starts at the upper
                    // right and sweeps 290, leaving a 70 degree gap at the top.
                    arc.AddArc(new SKRect(c.X - (20 * s), c.Y - (20 * s), c.X + (20 * s), c.Y + (20 * s)), -60, 290);
                    var head = new SKPath();
                    // The same -60 degrees as the arc's start, here in radians, so the arrowhead
                    // sits on that end; change both together.
                    var (sin, cos) = MathF.SinCos(-60f * MathF.PI / 180f);
                    var tip = new SKPoint(c.X + (cos * 20 * s), c.Y + (sin * 20 * s));
                    head.MoveTo(tip.X + (14 * s), tip.Y - (4 * s));
                    head.LineTo(tip.X - (4 * s), tip.Y - (14 * s));
                    head.LineTo(tip.X - (2 * s), tip.Y + (10 * s));
                    head.Close();
                    return Shapes.Union(Shapes.Stroked(arc, 9 * s), head);
                }

            case ButtonIcon.Gear:
                return MenuGlyphs.Gear(c, s * 0.95f);
            case ButtonIcon.Trophy:
                return MenuGlyphs.Trophy(c, s * 0.95f);
            // Left and Right share this branch, and an icon added to the enum without its own case
            // would come out as a right arrow.
            default:
                {
                    // The sign mirrors the triangle: for Left the point lies 18 units left of the
                    // centre and the flat back 12 units right of it.
                    var dir = _icon == ButtonIcon.Left ? -1f : 1f;
                    SKPoint[] corners = [new(c.X + (dir * 18 * s), c.Y), new(c.X - (dir * 12 * s), c.Y - (20 * s)), new(c.X - (dir * 12 * s), c.Y + (20 * s))];
                    return Shapes.RoundedPolygon(corners, 5 * s);
                }
        }
    }
}
