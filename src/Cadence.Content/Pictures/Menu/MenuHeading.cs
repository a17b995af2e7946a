using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Menu;

/// <summary>
/// The sticker words that crown the menus' lists (Menu/title_songs.png, title_roles.png), in the
/// logo's sunset letters and ink, so the lists read as part of the same show.
/// </summary>
internal sealed class MenuHeading : Picture
{
    public const string SongsWord = "Pick a Song!";
    public const string RolesWord = "Pick a Hero!";

    private readonly string _word;
    private readonly WordColors _colors;

    private MenuHeading(string name, string word, WordColors colors)
        : base(AssetFolders.Menu + name, 640, 170)
    {
        _word = word;
        _colors = colors;
    }

    public static IEnumerable<Picture> Every() =>
    [
        new MenuHeading("title_songs.png", SongsWord, new WordColors(Palette.Gold, Palette.Pink, Palette.Ink, Palette.White.Fade(0.6f))),
        new MenuHeading("title_roles.png", RolesWord, new WordColors(Palette.Mix(Palette.Cyan, Palette.White, 0.3f), Palette.Sky, Palette.Ink, Palette.White.Fade(0.6f))),
    ];

    public override void Draw(Painter painter, ArtContext context)
    {
        using var letters = ChunkyLettering.Fitted(context.BoldFace, _word, new SKRect(40, 30, painter.Width - 40, painter.Height - 46));
        ChunkyLettering.Draw(painter, letters, _colors, outline: 16f, drop: 9f, glow: 12f);
        var box = letters.TightBounds;
        ChunkyLettering.Glint(painter, new SKPoint(box.Left + 10, box.Top + 6), 16, Palette.Gold.Fade(0.8f));
        ChunkyLettering.Glint(painter, new SKPoint(box.Right - 6, box.Bottom - 10), 11, Palette.Pink.Fade(0.8f));
    }
}
