using System.Numerics;
using Cadence.Engine.Mathematics;

namespace Cadence.Engine.Resources;

/// <summary>
/// A region of a texture used as a picture: its rectangle in texture pixels (origin bottom left),
/// its pivot (0..1), its pixels per layout unit and its nine-slice border (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectF rect, Vector2? pivot = null, float pixelsPerUnit = 1f, Vector4 border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height || rect.Width <= 0 || rect.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite '{name}': {rect} does not lie inside {texture}.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite Whole(string name, Texture texture, float pixelsPerUnit = 1f) =>
        new(name, texture, new RectF(0, 0, texture.Width, texture.Height), pixelsPerUnit: pixelsPerUnit);

    public string Name { get; }

    public Texture Texture { get; }

    public RectF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>The size in layout units at its native resolution.</summary>
    public Vector2 NativeSize => Rect.Size / PixelsPerUnit;

    public override string ToString() => Name;
}
