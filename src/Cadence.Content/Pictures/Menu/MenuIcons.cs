using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Menu;

/// <summary>The glyphs the menus' labelled buttons carry beside their words.</summary>
internal enum MenuIcon
{
    Play,
    Notes,
    Hero,
    Check,
}

/// <summary>
/// A white glyph with a soft coloured drop (Menu/icon_play.png, icon_notes.png, icon_hero.png,
/// icon_ok.png), to sit on a candy button of any colour.
/// </summary>
internal sealed class MenuIconPicture : Picture
{
    private readonly MenuIcon _icon;

    private MenuIconPicture(string name, MenuIcon icon)
        : base(AssetFolders.Menu + name, 96, 96) => _icon = icon;

    public static IEnumerable<Picture> Every() =>
    [
        new MenuIconPicture("icon_play.png", MenuIcon.Play),
        new MenuIconPicture("icon_notes.png", MenuIcon.Notes),
        new MenuIconPicture("icon_hero.png", MenuIcon.Hero),
        new MenuIconPicture("icon_ok.png", MenuIcon.Check),
    ];

    public override void Draw(Painter painter, ArtContext context)
    {
        var c = new SKPoint(48, 46);
        using var glyph = _icon switch
        {
            MenuIcon.Play => MenuGlyphs.Play(c, 0.95f),
            MenuIcon.Notes => MenuGlyphs.Notes(c, 0.95f),
            MenuIcon.Hero => MenuGlyphs.Hero(c, 0.95f),
            _ => MenuGlyphs.Check(c, 0.95f),
        };
        painter.Shadow(glyph, Palette.Shadow.Fade(0.45f), 2f, dy: 3f);
        painter.Fill(glyph, Palette.White);
    }
}
