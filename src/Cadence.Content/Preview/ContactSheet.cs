/*
 * Builds a single PNG page for reviewing a content folder. Write loads the pictures as tiles, lets
 * Arrange give them boxes below a block of four mockups, then draws the mockups, the tiles and
 * their labels and saves the result. A nine-sliced picture yields two tiles that share one decoded
 * image, and the mockups borrow the same images, so these must stay alive until the page is drawn.
 * The page height is known only after the layout, which is why Arrange runs before the surface is
 * created.
 */
using Cadence.Content.Building;
using Cadence.Content.Drawing;
using Cadence.Content.Pictures;
using SkiaSharp;

namespace Cadence.Content.Preview;

/// <summary>
/// One page showing every picture of a built content folder, named, over a checkerboard that
/// shows up transparency; nine-sliced pictures are shown once more stretched the way the game
/// stretches them, so a bad border is easy to spot.
/// </summary>
internal static class ContactSheet
{
    private const float PageWidth = 2200f;
    private const float Gap = 36f;
    private const float LabelHeight = 34f;
    private const int LargestCell = 960;
    private const float MockupWidth = 960f;
    private const float MockupHeight = 540f;

    public static void Write(string outputRoot, string file)
    {
        var root = Path.GetFullPath(outputRoot);
        var tiles = LoadTiles(root);
        try
        {
            using var typeface = FontLocator.FindBold(null, "Aa");
            using var font = new SKFont(typeface, 20f);
            // The mockups form two rows, each a gap, a 540-pixel mockup and its label: (36 + 540 +
            // 34) * 2 + 36 = 1256, the y at which the tiles start.
            var mockupsBottom = (Gap + MockupHeight + LabelHeight) * 2 + Gap;
            var placed = Arrange(tiles, font, mockupsBottom, out var pageHeight);
            // Rounding the height up keeps the integer size from cutting off a fraction of the
            // last row.
            var info = new SKImageInfo((int)PageWidth, (int)MathF.Ceiling(pageHeight), SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            var canvas = surface.Canvas;
            canvas.Clear(Palette.Mix(Palette.Night, Palette.Indigo, 0.4f));
            using var ink = new SKPaint { Color = Palette.Cream, IsAntialias = true };
            // Only the plain tiles go in, since a stretched tile repeats its picture's name and
            // ToDictionary throws on a duplicate key.
            var mockups = new Mockups(tiles.Where(t => t.Stretched is null).ToDictionary(t => t.Name, t => (t.Image, t.Border)));
            var loading = new SKRect(Gap, Gap, Gap + MockupWidth, Gap + MockupHeight);
            var settings = new SKRect(loading.Right + Gap, Gap, loading.Right + Gap + MockupWidth, Gap + MockupHeight);
            mockups.LoadingScreen(canvas, loading);
            mockups.SettingsPanel(canvas, settings);
            canvas.DrawText("loading overlay, put together", loading.Left, loading.Bottom + 24f, SKTextAlign.Left, font, ink);
            canvas.DrawText("UI kit, put together", settings.Left, settings.Bottom + 24f, SKTextAlign.Left, font, ink);
            var level = new SKRect(Gap, loading.Bottom + LabelHeight + Gap, Gap + MockupWidth, loading.Bottom + LabelHeight + Gap + MockupHeight);
            var cast = new SKRect(level.Right + Gap, level.Top, level.Right + Gap + MockupWidth, level.Bottom);
            mockups.LevelScreen(canvas, level);
            mockups.Cast(canvas, cast);
            canvas.DrawText("level, put together", level.Left, level.Bottom + 24f, SKTextAlign.Left, font, ink);
            canvas.DrawText("the six characters", cast.Left, cast.Bottom + 24f, SKTextAlign.Left, font, ink);
            foreach (var (tile, box) in placed)
            {
                Checkerboard(canvas, box);
                // Arrange sized the box from the same Stretched value, so the nine-sliced drawing
                // fills the checkerboard exactly.
                if (tile.Stretched is { } size)
                {
                    NineSlice.Draw(canvas, tile.Image, tile.Border, new SKRect(box.Left, box.Top, box.Left + size.Width, box.Top + size.Height));
                }
                else
                {
                    canvas.DrawImage(tile.Image, box, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                }

                canvas.DrawText(tile.Label, box.Left, box.Bottom + 24f, SKTextAlign.Left, font, ink);
            }

            // GetFullPath lets a bare file name such as sheet.png resolve to the current
            // directory; without it the directory part would be empty, which CreateDirectory
            // rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            using var image = surface.Snapshot();
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(file, png.ToArray());
        }
        finally
        {
            // The plain and the stretched tile hold the same image, so Distinct makes sure it is
            // disposed once.
            foreach (var image in tiles.Select(t => t.Image).Distinct())
            {
                image.Dispose();
            }
        }
    }

    private static List<Tile> LoadTiles(string root)
    {
        var tiles = new List<Tile>();
        // The ending is matched with case, so a name in .PNG is passed over. A picture without its
        // sidecar stops the page with the exception from the file read.
        foreach (var asset in ContentManifest.Read(root).Where(a => a.Path.EndsWith(".png", StringComparison.Ordinal)))
        {
            var image = SKImage.FromEncodedData(Path.Combine(root, asset.Path))
                ?? throw new ContentBuildException($"{asset.Path} does not decode as a picture.");
            var sidecar = SpriteSidecar.Read(File.ReadAllBytes(Path.Combine(root, asset.Path + SpriteSidecar.Suffix)));
            var name = asset.Path[(asset.Path.LastIndexOf('/') + 1)..];
            var shortPath = ShortPath(asset.Path);
            tiles.Add(new Tile(image, sidecar.Border, shortPath, $"{shortPath} {image.Width}×{image.Height}", null));
            if (sidecar.Border.IsSliced)
            {
                // The longer side grows 2.6 times but to at least 320 pixels, so small pictures
                // are stretched visibly too. A 24×64 scrollbar handle becomes 36×320, an 80×36
                // slider track 320×76, and a square 160×160 panel takes the second branch and
                // becomes 416×240.
                var stretched = image.Height > image.Width
                    ? new SKSize(image.Width * 1.5f, Math.Max(image.Height * 2.6f, 320f))
                    : new SKSize(Math.Max(image.Width * 2.6f, 320f), Math.Max(image.Height * 1.5f, image.Height + 40f));
                tiles.Add(new Tile(image, sidecar.Border, shortPath, $"{name} stretched", stretched));
            }
        }

        return tiles;
    }

    /// <summary>A picture's path without the parts every path shares: "Loading/bg.png", "UI/Game/font_4.png".</summary>
    private static string ShortPath(string assetPath)
    {
        // The two prefixes are dropped in turn, and a path without them stays as it is. The result
        // is also the key by which Mockups looks pictures up, so a change here must be matched by
        // the names there.
        const string Root = "Assets/DadevArov/";
        const string Sprites = "Sprites/";
        var path = assetPath.StartsWith(Root, StringComparison.Ordinal) ? assetPath[Root.Length..] : assetPath;
        return path.StartsWith(Sprites, StringComparison.Ordinal) ? path[Sprites.Length..] : path;
    }

    /// <summary>
    /// Fills rows from left to right in the order of the tiles, starting at the given top. The box
    /// covers the picture alone, while the cell is as wide as the wider of picture and label, so
    /// neighbouring labels don't run into each other.
    /// </summary>
    private static List<(Tile Tile, SKRect Box)> Arrange(List<Tile> tiles, SKFont font, float top, out float pageHeight)
    {
        var placed = new List<(Tile, SKRect)>();
        float x = Gap, y = top, rowHeight = 0f;
        foreach (var tile in tiles)
        {
            var size = tile.Stretched ?? Shown(tile.Image);
            var cellWidth = Math.Max(size.Width, font.MeasureText(tile.Label));
            // The check on x keeps a tile wider than the page on the fresh row it already has,
            // instead of leaving an empty band above it.
            if (x + cellWidth + Gap > PageWidth && x > Gap)
            {
                x = Gap;
                y += rowHeight + LabelHeight + Gap;
                rowHeight = 0f;
            }

            placed.Add((tile, new SKRect(x, y, x + size.Width, y + size.Height)));
            x += cellWidth + Gap;
            rowHeight = Math.Max(rowHeight, size.Height);
        }

        // The last row is still open when the loop ends, so its height and label are added here.
        // With no tiles this is the top plus 70 pixels.
        pageHeight = y + rowHeight + LabelHeight + Gap;
        return placed;
    }

    /// <summary>Large pictures shrink to fit a cell; tiny ones grow so that their detail shows.</summary>
    private static SKSize Shown(SKImage image)
    {
        // The width alone picks the factor, and the first matching arm wins, so the small limits
        // must come before the larger ones. A 4-pixel square shows at 64, a 24×64 handle at
        // 96×256, and a picture 1920 wide at half size.
        var scale = image.Width switch
        {
            > LargestCell => LargestCell / (float)image.Width,
            <= 8 => 16f,
            <= 40 => 4f,
            <= 100 => 2f,
            _ => 1f,
        };
        return new SKSize(image.Width * scale, image.Height * scale);
    }

    private static void Checkerboard(SKCanvas canvas, SKRect box)
    {
        const float Cell = 12f;
        using var dark = new SKPaint { Color = new SKColor(0x3A, 0x3A, 0x44) };
        using var light = new SKPaint { Color = new SKColor(0x52, 0x52, 0x5E) };
        canvas.Save();
        // Boxes are seldom a multiple of 12 pixels, so the last squares overhang and are cut here:
        // in a box 100 wide, the square that starts at 96 loses 8 pixels. Restore lifts the clip
        // again for what is drawn next.
        canvas.ClipRect(box);
        canvas.DrawRect(box, dark);
        for (var row = 0; row * Cell < box.Height; row++)
        {
            // Even rows start at column 0 and odd ones at column 1, and the step of two leaves the
            // dark ground showing between the light squares.
            for (var column = row % 2; column * Cell < box.Width; column += 2)
            {
                canvas.DrawRect(box.Left + (column * Cell), box.Top + (row * Cell), Cell, Cell, light);
            }
        }

        canvas.Restore();
    }

    /// <summary>
    /// Stretched is null for the plain view and otherwise holds the size to stretch to. Name is the
    /// lookup key, Label the text under the picture.
    /// </summary>
    private sealed record Tile(SKImage Image, SpriteBorder Border, string Name, string Label, SKSize? Stretched);
}
