using SkiaSharp;

namespace Cadence.Content.Drawing;

/// <summary>
/// Every colour the game's pictures use. Night-sky indigo and violet carry the backgrounds and
/// frames; pink, orange and cyan are the warm and cool accents that make things pop; gold is kept
/// for rewards. Pictures pick from here and never invent a colour of their own, so that screens
/// drawn months apart still look like one game.
/// </summary>
internal static class Palette
{
    public static readonly SKColor Night = new(0x0E, 0x07, 0x24);
    public static readonly SKColor Indigo = new(0x1E, 0x11, 0x4A);
    public static readonly SKColor Violet = new(0x3A, 0x1C, 0x7C);
    public static readonly SKColor Plum = new(0x63, 0x2B, 0xA6);
    public static readonly SKColor Lavender = new(0xC4, 0xB2, 0xFF);
    public static readonly SKColor Ink = new(0x1A, 0x0A, 0x3D);

    public static readonly SKColor Pink = new(0xFF, 0x4F, 0x9A);
    public static readonly SKColor Coral = new(0xFF, 0x71, 0x7A);
    public static readonly SKColor Orange = new(0xFF, 0x9F, 0x43);
    public static readonly SKColor Gold = new(0xFF, 0xD1, 0x66);
    public static readonly SKColor Cyan = new(0x3F, 0xE0, 0xF0);
    public static readonly SKColor Sky = new(0x4A, 0x7D, 0xFF);
    public static readonly SKColor Mint = new(0x6B, 0xF5, 0xC8);

    public static readonly SKColor Cream = new(0xFF, 0xF6, 0xFB);
    public static readonly SKColor White = SKColors.White;
    public static readonly SKColor Shadow = new(0x08, 0x02, 0x18);

    /// <summary>The colour part way from <paramref name="from"/> to <paramref name="to"/>, alpha included.</summary>
    public static SKColor Mix(SKColor from, SKColor to, float amount)
    {
        var t = Math.Clamp(amount, 0f, 1f);
        return new SKColor(
            Lerp(from.Red, to.Red, t),
            Lerp(from.Green, to.Green, t),
            Lerp(from.Blue, to.Blue, t),
            Lerp(from.Alpha, to.Alpha, t));
    }

    /// <summary>The colour at a fraction of full opacity.</summary>
    public static SKColor Fade(this SKColor color, float opacity) =>
        color.WithAlpha((byte)MathF.Round(Math.Clamp(opacity, 0f, 1f) * color.Alpha));

    private static byte Lerp(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * t));
}
