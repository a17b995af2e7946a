using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.UI;

/// <summary>
/// Builds an image's triangles for each image type, in the node's space. Without a sprite an image is
/// a plain colour over the same shapes (sliced and tiled then fall back to one quad). Texture
/// coordinates come from the sprite's pixel rectangle over its texture, y up as the sprite gives them.
/// </summary>
internal static class ImageMesh
{
    // Past this many tiles a tiled image draws fewer, larger ones rather than flood the frame.
    private const int MaxTiles = 4096;

    private static readonly RectF s_wholeTexture = new(0, 0, 1, 1);

    public static void Draw(Image image, UiDrawContext context)
    {
        var material = image.Material;
        var paint = new ImagePaint(
            context,
            image.Sprite?.Texture,
            material?.Effect ?? MaterialEffect.Normal,
            material is null ? image.Color : image.Color * material.Tint);
        var rect = image.RectTransform.Rect;
        if (paint.Color.A * context.Alpha <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            // Invisible or empty: nothing would reach the screen.
            return;
        }

        var sprite = image.Sprite;
        var uv = sprite is null ? s_wholeTexture : UvRect(sprite);
        switch (image.Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                Sliced(paint, rect, sprite);
                break;
            case ImageType.Tiled when sprite is not null:
                Tiled(paint, rect, uv, sprite.NativeSize);
                break;
            case ImageType.Filled:
                Filled(paint, Fitted(image, rect), uv, image);
                break;
            case ImageType.Simple:
                Quad(paint, Fitted(image, rect), uv);
                break;
            default:
                Quad(paint, rect, uv);
                break;
        }
    }

    /// <summary>The sprite's pixel rectangle as texture coordinates (0..1, y up).</summary>
    public static RectF UvRect(Sprite sprite)
    {
        var texture = sprite.Texture;
        var rect = sprite.Rect;
        return new RectF(rect.X / texture.Width, rect.Y / texture.Height, rect.Width / texture.Width, rect.Height / texture.Height);
    }

    /// <summary>The largest rectangle of the sprite's aspect centred in <paramref name="rect"/>.</summary>
    public static RectF FitAspect(RectF rect, Vector2 aspectSize)
    {
        var aspect = aspectSize.X / aspectSize.Y;
        if (rect.Width / rect.Height > aspect)
        {
            var width = rect.Height * aspect;
            return new RectF(rect.X + ((rect.Width - width) / 2f), rect.Y, width, rect.Height);
        }

        var height = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + ((rect.Height - height) / 2f), rect.Width, height);
    }

    private static RectF Fitted(Image image, RectF rect) =>
        image.PreserveAspect && image.Sprite is { } sprite ? FitAspect(rect, sprite.Rect.Size) : rect;

    private static void Quad(in ImagePaint paint, RectF rect, RectF uv) =>
        paint.Context.AddQuad(
            paint.Texture,
            paint.Effect,
            rect.Min,
            new Vector2(rect.X, rect.YMax),
            rect.Max,
            new Vector2(rect.XMax, rect.Y),
            uv.Min,
            uv.Max,
            paint.Color);

    // ---------------------------------------------------------------- sliced

    /// <summary>
    /// Nine cells: the corners keep the border's size, the edges stretch one way and the middle both.
    /// A rectangle too small for its borders shrinks them in proportion rather than let them overlap.
    /// </summary>
    private static void Sliced(in ImagePaint paint, RectF rect, Sprite sprite)
    {
        var pixels = sprite.Rect;
        var border = Shrink(sprite.Border, pixels.Size);
        var units = Shrink(border / sprite.PixelsPerUnit, rect.Size);
        var texture = sprite.Texture;

        Span<float> xs = [rect.X, rect.X + units.X, rect.XMax - units.Z, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + units.Y, rect.YMax - units.W, rect.YMax];
        Span<float> us = [pixels.X, pixels.X + border.X, pixels.XMax - border.Z, pixels.XMax];
        Span<float> vs = [pixels.Y, pixels.Y + border.Y, pixels.YMax - border.W, pixels.YMax];

        Span<UiVertex> vertices = stackalloc UiVertex[16];
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                vertices[(row * 4) + column] = new UiVertex(
                    new Vector2(xs[column], ys[row]),
                    new Vector2(us[column] / texture.Width, 1f - (vs[row] / texture.Height)),
                    paint.Color);
            }
        }

        Span<int> indices = stackalloc int[54];
        var count = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (xs[column + 1] <= xs[column] || ys[row + 1] <= ys[row])
                {
                    // A border of zero leaves an empty cell; drawing it would only add slivers.
                    continue;
                }

                var bottomLeft = (row * 4) + column;
                var topLeft = bottomLeft + 4;
                indices[count++] = bottomLeft;
                indices[count++] = topLeft;
                indices[count++] = topLeft + 1;
                indices[count++] = bottomLeft;
                indices[count++] = topLeft + 1;
                indices[count++] = bottomLeft + 1;
            }
        }

        paint.Context.AddMesh(paint.Texture, paint.Effect, vertices, indices[..count]);
    }

    /// <summary>Scales a (left, bottom, right, top) border down so that opposite sides fit in <paramref name="size"/>.</summary>
    private static Vector4 Shrink(Vector4 border, Vector2 size)
    {
        var across = border.X + border.Z;
        if (across > size.X && across > 0f)
        {
            var factor = size.X / across;
            border.X *= factor;
            border.Z *= factor;
        }

        var up = border.Y + border.W;
        if (up > size.Y && up > 0f)
        {
            var factor = size.Y / up;
            border.Y *= factor;
            border.W *= factor;
        }

        return border;
    }

    // ---------------------------------------------------------------- tiled

    /// <summary>Repeats the sprite at its native size from the bottom left; the last row and column are cut short, with their texture.</summary>
    private static void Tiled(in ImagePaint paint, RectF rect, RectF uv, Vector2 tile)
    {
        if (tile.X <= 0f || tile.Y <= 0f)
        {
            return;
        }

        var columns = TileCount(rect.Width, tile.X);
        var rows = TileCount(rect.Height, tile.Y);
        if ((long)columns * rows > MaxTiles)
        {
            tile *= MathF.Sqrt((float)columns * rows / MaxTiles);
            columns = TileCount(rect.Width, tile.X);
            rows = TileCount(rect.Height, tile.Y);
        }

        for (var row = 0; row < rows; row++)
        {
            var y0 = rect.Y + (row * tile.Y);
            var y1 = MathF.Min(y0 + tile.Y, rect.YMax);
            var v1 = uv.Y + (uv.Height * (y1 - y0) / tile.Y);
            for (var column = 0; column < columns; column++)
            {
                var x0 = rect.X + (column * tile.X);
                var x1 = MathF.Min(x0 + tile.X, rect.XMax);
                var u1 = uv.X + (uv.Width * (x1 - x0) / tile.X);
                paint.Context.AddQuad(
                    paint.Texture,
                    paint.Effect,
                    new Vector2(x0, y0),
                    new Vector2(x0, y1),
                    new Vector2(x1, y1),
                    new Vector2(x1, y0),
                    uv.Min,
                    new Vector2(u1, v1),
                    paint.Color);
            }
        }
    }

    // A last tile thinner than this share of a tile is float noise, not a tile.
    private static int TileCount(float length, float tile) => Math.Max(1, (int)MathF.Ceiling((length / tile) - 1e-3f));

    // ---------------------------------------------------------------- filled

    private static void Filled(in ImagePaint paint, RectF rect, RectF uv, Image image)
    {
        var amount = image.FillAmount;
        if (amount <= 0f)
        {
            return;
        }

        if (amount >= 1f)
        {
            Quad(paint, rect, uv);
            return;
        }

        var fromEnd = (image.FillOrigin & 1) == 1;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                var width = rect.Width * amount;
                var uvWidth = uv.Width * amount;
                Quad(
                    paint,
                    new RectF(fromEnd ? rect.XMax - width : rect.X, rect.Y, width, rect.Height),
                    new RectF(fromEnd ? uv.XMax - uvWidth : uv.X, uv.Y, uvWidth, uv.Height));
                break;
            case FillMethod.Vertical:
                var height = rect.Height * amount;
                var uvHeight = uv.Height * amount;
                Quad(
                    paint,
                    new RectF(rect.X, fromEnd ? rect.YMax - height : rect.Y, rect.Width, height),
                    new RectF(uv.X, fromEnd ? uv.YMax - uvHeight : uv.Y, uv.Width, uvHeight));
                break;
            default:
                RadialFill.Draw(paint, rect, uv, image.FillMethod, image.FillOrigin, image.FillClockwise, amount);
                break;
        }
    }
}
