using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Game;

/// <summary>
/// The word a tap earns, thrown up from the character: "Miss" in a cold grey, then green, blue,
/// violet, and "Perfect" in a blazing gold with sparkles, the one worth chasing. The game names
/// them by grade: font_0 is a miss and font_4 a perfect.
/// </summary>
internal sealed class JudgementWord : Picture
{
    /// <summary>The words, by grade.</summary>
    public static readonly string[] Words = ["Miss", "OK", "Good", "Great", "Perfect"];

    private static readonly WordColors[] s_colors =
    [
        new(Palette.Mix(Palette.MissGrey, Palette.White, 0.45f), Palette.MissGrey, Palette.Mix(Palette.Ink, Palette.MissGrey, 0.2f), Palette.Ink.Fade(0.35f)),
        new(Palette.Mix(Palette.OkGreen, Palette.White, 0.5f), Palette.OkGreen, Palette.Mix(Palette.Ink, Palette.Leaf, 0.3f), Palette.OkGreen.Fade(0.5f)),
        new(Palette.Mix(Palette.GoodBlue, Palette.White, 0.55f), Palette.GoodBlue, Palette.Mix(Palette.Ink, Palette.Sky, 0.3f), Palette.Cyan.Fade(0.55f)),
        new(Palette.Mix(Palette.GreatViolet, Palette.White, 0.5f), Palette.Mix(Palette.GreatViolet, Palette.Pink, 0.35f), Palette.Ink, Palette.Pink.Fade(0.6f)),
        new(Palette.Mix(Palette.Gold, Palette.White, 0.55f), Palette.Orange, Palette.Mix(Palette.Ink, Palette.Plum, 0.3f), Palette.Gold.Fade(0.9f)),
    ];

    private readonly int _grade;

    public JudgementWord(int grade)
        : base(AssetFolders.Game + $"font_{grade}.png", 460, 170) => _grade = grade;

    public override void Draw(Painter painter, ArtContext context)
    {
        var perfect = _grade == Words.Length - 1;
        var margin = perfect ? 50f : 40f;
        using var letters = ChunkyLettering.Fitted(context.BoldFace, Words[_grade], new SKRect(margin, 34, painter.Width - margin, painter.Height - 46));
        if (perfect)
        {
            Burst(painter, letters.TightBounds);
        }

        ChunkyLettering.Draw(painter, letters, s_colors[_grade], outline: 16f, drop: 9f, glow: perfect ? 12f : 10f);
        if (perfect)
        {
            var box = letters.TightBounds;
            ChunkyLettering.Glint(painter, new SKPoint(box.Left + 6, box.Top + 4), 22f, Palette.Gold);
            ChunkyLettering.Glint(painter, new SKPoint(box.Right - 8, box.Top + 2), 16f, Palette.Pink);
            ChunkyLettering.Glint(painter, new SKPoint(box.Right + 6, box.Bottom - 14), 12f, Palette.Cyan);
        }
    }

    // Rays behind the best word, so it lands like a fanfare and not like the others.
    private static void Burst(Painter painter, SKRect box)
    {
        using var rays = new SKPath();
        var center = new SKPoint(box.MidX, box.MidY + 4);
        const int Count = 14;
        for (var i = 0; i < Count; i++)
        {
            var angle = (i * MathF.Tau / Count) + 0.1f;
            var (sin, cos) = MathF.SinCos(angle);
            var (sin2, cos2) = MathF.SinCos(angle + 0.12f);
            rays.MoveTo(center);
            rays.LineTo(center.X + (cos * 190f), center.Y + (sin * 66f));
            rays.LineTo(center.X + (cos2 * 190f), center.Y + (sin2 * 66f));
            rays.Close();
        }

        using (painter.Layer(0.55f, blur: 3f))
        {
            painter.Fill(rays, Brush.Radial(center, 190f, new ColorStop(0f, Palette.Gold), new ColorStop(1f, Palette.Gold.Fade(0f))));
        }
    }
}
