/*
 * Paints the four round icons, each an asset path paired with a Mark in Every. Draw reads the mark
 * twice, first for the plate's colour and then for the white symbol on top. Both sound marks go
 * through Speaker, which differs only in ending with waves or a cross. Everything is placed
 * relative to the painter's centre, so the symbols stay in the middle of the plate.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Screens;

/// <summary>The icons of the pause and fail windows: a speaker on or off, the music mark and the video mark.</summary>
internal enum Mark
{
    SoundOn,
    SoundOff,
    Music,
    Video,
}

/// <summary>
/// A small icon on a round plate (Stop/sound_on.png, sound_off.png, icon_music.png,
/// Fail/icon_video.png): white symbols over a coloured disc, the off mark crossed in red.
/// </summary>
internal sealed class MarkIcon : Picture
{
    private readonly Mark _mark;

    /// <summary>
    /// Path and mark are independent arguments and nothing compares them, so the pairs listed in
    /// Every are what keep a file name and its symbol in agreement.
    /// </summary>
    public MarkIcon(string assetPath, Mark mark)
        : base(assetPath, 100, 100) => _mark = mark;

    public static IEnumerable<Picture> Every() =>
    [
        new MarkIcon(AssetFolders.Stop + "sound_on.png", Mark.SoundOn),
        new MarkIcon(AssetFolders.Stop + "sound_off.png", Mark.SoundOff),
        new MarkIcon(AssetFolders.Stop + "icon_music.png", Mark.Music),
        new MarkIcon(AssetFolders.Fail + "icon_video.png", Mark.Video),
    ];

    public override void Draw(Painter painter, ArtContext context)
    {
        var c = painter.Center;
        // SoundOn has no arm of its own and takes the sky colour from the default.
        var plate = _mark switch
        {
            Mark.SoundOff => Palette.MissGrey,
            Mark.Music => Palette.Pink,
            Mark.Video => Palette.Leaf,
            _ => Palette.Sky,
        };
        using var disc = Shapes.Circle(c, 42);
        painter.Shadow(disc, Palette.Shadow.Fade(0.3f), 3f, dy: 3f);
        painter.Fill(disc, Brush.Vertical(disc.Bounds, new ColorStop(0f, Palette.Mix(plate, Palette.White, 0.3f)), new ColorStop(1f, plate)));
        painter.Stroke(disc, Palette.White, 4f);
        switch (_mark)
        {
            case Mark.Music:
                {
                    using var note = MusicShapes.BeamedPair(new SKRect(c.X - 22, c.Y - 22, c.X + 22, c.Y + 22));
                    painter.Fill(note, Palette.White);
                    break;
                }

            case Mark.Video:
                {
                    // Sits left of centre, from -26 to 18, to leave room for the lens, which
                    // starts on its right edge and reaches 30. Together they look centred.
                    using var screen = Shapes.RoundRect(new SKRect(c.X - 26, c.Y - 18, c.X + 18, c.Y + 18), 6);
                    painter.Fill(screen, Palette.White);
                    using var lens = new SKPath();
                    lens.MoveTo(c.X + 18, c.Y - 4);
                    lens.LineTo(c.X + 30, c.Y - 12);
                    lens.LineTo(c.X + 30, c.Y + 12);
                    lens.LineTo(c.X + 18, c.Y + 4);
                    lens.Close();
                    painter.Fill(lens, Palette.White);
                    // Uses the same Leaf as the video plate, so the triangle reads as a hole in
                    // the white screen; change both colours together.
                    using var play = new SKPath();
                    play.MoveTo(c.X - 10, c.Y - 9);
                    play.LineTo(c.X + 6, c.Y);
                    play.LineTo(c.X - 10, c.Y + 9);
                    play.Close();
                    painter.Fill(play, Palette.Leaf);
                    break;
                }

            // Serves both sound marks. A new mark without a case would also land here and, not
            // being SoundOn, show a crossed speaker.
            default:
                Speaker(painter, c, _mark == Mark.SoundOn);
                break;
        }
    }

    private static void Speaker(Painter painter, SKPoint c, bool on)
    {
        using var speaker = new SKPath();
        speaker.MoveTo(c.X - 24, c.Y - 9);
        speaker.LineTo(c.X - 12, c.Y - 9);
        speaker.LineTo(c.X + 2, c.Y - 22);
        speaker.LineTo(c.X + 2, c.Y + 22);
        speaker.LineTo(c.X - 12, c.Y + 9);
        speaker.LineTo(c.X - 24, c.Y + 9);
        speaker.Close();
        painter.Fill(speaker, Palette.White);
        if (on)
        {
            // Both arcs are centred on the cone's mouth at c.X + 2 and sweep from -45° to 45°, so
            // they open to the right and reach c.X + 14 and c.X + 24.
            foreach (var r in new[] { 12f, 22f })
            {
                using var wave = new SKPath();
                wave.AddArc(new SKRect(c.X + 2 - r, c.Y - r, c.X + 2 + r, c.Y + r), -45, 90);
                painter.Stroke(wave, Palette.White, 5f);
            }
        }
        else
        {
            using var cross = new SKPath();
            cross.MoveTo(c.X + 10, c.Y - 10);
            cross.LineTo(c.X + 28, c.Y + 10);
            // Starts a second, separate line; a LineTo here would join the two bars of the cross
            // along the bottom.
            cross.MoveTo(c.X + 28, c.Y - 10);
            cross.LineTo(c.X + 10, c.Y + 10);
            painter.Stroke(cross, Palette.Ruby, 6f);
        }
    }
}
