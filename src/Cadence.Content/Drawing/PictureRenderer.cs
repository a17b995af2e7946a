using Cadence.Content.Pictures;
using SkiaSharp;

namespace Cadence.Content.Drawing;

/// <summary>Draws pictures onto fresh transparent surfaces and encodes them as PNG.</summary>
internal static class PictureRenderer
{
    /// <summary>Draws the picture at <paramref name="scale"/> pixels per layout pixel.</summary>
    public static RenderedPicture Render(Picture picture, ArtContext context, float scale)
    {
        var pixelWidth = PixelSize(picture.Width, scale);
        var pixelHeight = PixelSize(picture.Height, scale);
        var info = new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info)
            ?? throw new ContentBuildException($"could not make a {pixelWidth}×{pixelHeight} drawing surface for {picture.AssetPath}.");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(pixelWidth / (float)picture.Width, pixelHeight / (float)picture.Height);
        picture.Draw(new Painter(canvas, picture.Width, picture.Height), context);
        canvas.Flush();

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new ContentBuildException($"could not encode {picture.AssetPath} as PNG.");
        return new RenderedPicture(picture, png.ToArray(), picture.Border.Scaled(scale, pixelWidth, pixelHeight));
    }

    /// <summary>A layout size in pixels at a density: never less than one pixel.</summary>
    public static int PixelSize(int layoutSize, float scale) =>
        Math.Max(1, (int)MathF.Round(layoutSize * scale, MidpointRounding.AwayFromZero));
}
