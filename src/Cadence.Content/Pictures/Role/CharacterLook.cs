using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Role;

/// <summary>What a character is made of: a kid, the robot or the bear.</summary>
internal enum FigureKind
{
    Kid,
    Robot,
    Bear,
}

/// <summary>How a kid wears their hair.</summary>
internal enum HairStyle
{
    Curls,
    Ponytail,
    Cropped,
    Bob,
    None,
}

/// <summary>What sits on the head.</summary>
internal enum Headwear
{
    None,
    Headband,
    MailCap,
    Headphones,
    Nightcap,
    Antenna,
}

/// <summary>The thing each character plays.</summary>
internal enum Prop
{
    Tambourine,
    Drumsticks,
    Tuba,
    Pendulum,
    Record,
    Bow,
}

/// <summary>What the outfit carries that no one else's does.</summary>
internal enum OutfitDetail
{
    Stripes,
    Hoodie,
    MailBag,
    Dial,
    Jacket,
    BowTie,
}

/// <summary>
/// One character's design: the colours, hair, outfit and prop that tell them apart at a glance,
/// and the two colours their notes carry. Every part picture and icon of the character is drawn
/// from this one record, so a change of colour reaches all of them.
/// </summary>
internal sealed record CharacterLook(
    int Id,
    string Name,
    FigureKind Kind,
    SKColor Skin,
    SKColor Hair,
    HairStyle HairStyle,
    Headwear Headwear,
    SKColor HeadwearColor,
    SKColor Top,
    SKColor TopAccent,
    SKColor Bottom,
    SKColor Shoes,
    OutfitDetail Detail,
    Prop Prop,
    SKColor Main,
    SKColor Accent,
    bool ShortSleeves = false,
    bool Freckles = false,
    bool Moustache = false,
    bool Sleepy = false)
{
    /// <summary>The six characters of the character table, by id.</summary>
    public static IReadOnlyList<CharacterLook> All { get; } =
    [
        new(1, "Pip Marlowe", FigureKind.Kid, Palette.SkinLight, Palette.HairCopper, HairStyle.Curls, Headwear.None, Palette.Orange,
            Palette.Orange, Palette.Cream, Palette.Denim, Palette.Coral, OutfitDetail.Stripes, Prop.Tambourine, Palette.Orange, Palette.Gold,
            ShortSleeves: true, Freckles: true),
        new(2, "Juniper Vale", FigureKind.Kid, Palette.SkinTan, Palette.HairBlack, HairStyle.Ponytail, Headwear.Headband, Palette.Pink,
            Palette.HairTeal, Palette.Mint, Palette.Charcoal, Palette.Pink, OutfitDetail.Hoodie, Prop.Drumsticks, Palette.Cyan, Palette.Mint),
        new(3, "Otto Brassfield", FigureKind.Kid, Palette.SkinDeep, Palette.HairBlack, HairStyle.Cropped, Headwear.MailCap, Palette.Postal,
            Palette.Postal, Palette.Brass, Palette.Mix(Palette.Postal, Palette.Ink, 0.45f), Palette.HairBrown, OutfitDetail.MailBag, Prop.Tuba, Palette.Sky, Palette.Brass,
            Moustache: true),
        new(4, "Tesso", FigureKind.Robot, Palette.Steel, Palette.SteelDark, HairStyle.None, Headwear.Antenna, Palette.Pink,
            Palette.Steel, Palette.Wood, Palette.SteelDark, Palette.SteelDark, OutfitDetail.Dial, Prop.Pendulum, Palette.Lavender, Palette.Cyan),
        new(5, "Saffi Rennick", FigureKind.Kid, Palette.Mix(Palette.SkinLight, Palette.SkinTan, 0.5f), Palette.Pink, HairStyle.Bob, Headwear.Headphones, Palette.Indigo,
            Palette.Plum, Palette.Pink, Palette.Indigo, Palette.White, OutfitDetail.Jacket, Prop.Record, Palette.Pink, Palette.Plum),
        new(6, "Moss", FigureKind.Bear, Palette.Fur, Palette.Fur, HairStyle.None, Headwear.Nightcap, Palette.Leaf,
            Palette.Fur, Palette.FurLight, Palette.Fur, Palette.Fur, OutfitDetail.BowTie, Prop.Bow, Palette.Leaf, Palette.Mint,
            Sleepy: true),
    ];

    /// <summary>A deeper shade of a colour, for the shadow side of a shape.</summary>
    public static SKColor Deep(SKColor color) => Palette.Mix(color, Palette.Ink, 0.3f);

    /// <summary>A lighter shade of a colour, for the lit side of a shape.</summary>
    public static SKColor Lit(SKColor color) => Palette.Mix(color, Palette.White, 0.3f);
}
