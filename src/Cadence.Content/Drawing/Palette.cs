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

    // The level's warm daylight family. The stage picture is drawn in these light neutrals because
    // the game tints it the yellow below, and neutrals take the tint without turning muddy.
    public static readonly SKColor StageTint = new(0xFF, 0xD9, 0x52);
    public static readonly SKColor Paper = new(0xFA, 0xF7, 0xF2);
    public static readonly SKColor Stone = new(0xE4, 0xDF, 0xD8);
    public static readonly SKColor Pebble = new(0xC9, 0xC2, 0xBA);
    public static readonly SKColor Slate = new(0x8E, 0x86, 0x80);
    public static readonly SKColor Charcoal = new(0x4A, 0x44, 0x44);

    // The judgement words, from a cold miss up to a blazing perfect.
    public static readonly SKColor MissGrey = new(0x9A, 0x93, 0xB8);
    public static readonly SKColor OkGreen = new(0x7B, 0xE0, 0x6A);
    public static readonly SKColor GoodBlue = new(0x4F, 0xB8, 0xFF);
    public static readonly SKColor GreatViolet = new(0xB4, 0x6B, 0xFF);

    // Skin, fur, metal and cloth for the characters.
    public static readonly SKColor SkinLight = new(0xFF, 0xDB, 0xC2);
    public static readonly SKColor SkinTan = new(0xE8, 0xB0, 0x88);
    public static readonly SKColor SkinDeep = new(0xA8, 0x6E, 0x4E);
    public static readonly SKColor Blush = new(0xFF, 0x8F, 0x9C);
    public static readonly SKColor Fur = new(0x9C, 0x6B, 0x4A);
    public static readonly SKColor FurLight = new(0xE0, 0xC0, 0x98);
    public static readonly SKColor Steel = new(0xB8, 0xC6, 0xD6);
    public static readonly SKColor SteelDark = new(0x5E, 0x6E, 0x84);
    public static readonly SKColor Brass = new(0xE8, 0xB4, 0x3C);
    public static readonly SKColor Postal = new(0x2E, 0x5B, 0xC9);
    public static readonly SKColor Denim = new(0x3D, 0x4E, 0x8A);
    public static readonly SKColor Leaf = new(0x3C, 0xB8, 0x6E);
    public static readonly SKColor Ruby = new(0xD9, 0x1E, 0x3A);
    public static readonly SKColor Wood = new(0xB0, 0x6A, 0x36);
    public static readonly SKColor HairBrown = new(0x6B, 0x3F, 0x2A);
    public static readonly SKColor HairCopper = new(0xD8, 0x6A, 0x2E);
    public static readonly SKColor HairBlack = new(0x2A, 0x1E, 0x2E);
    public static readonly SKColor HairTeal = new(0x2C, 0xC4, 0xC0);

    /// <summary>The danger red of forbidden notes.</summary>
    public static readonly SKColor Danger = new(0xC8, 0x14, 0x2A);
    public static readonly SKColor DangerDark = new(0x4A, 0x06, 0x14);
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
