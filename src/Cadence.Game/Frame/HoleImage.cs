using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Game.Frame;

/// <summary>
/// An overlay picture with the enclosing <see cref="Hole"/>'s rectangle cut out of it: a dimmed
/// screen with one control left clear, say. There is no stencil buffer to mask with, so the picture
/// is drawn as up to four bands around the hole: the full width below and above it, and the parts
/// to its left and right. With no hole that is on, the whole picture is drawn.
/// </summary>
public sealed class HoleImage : Graphic
{
    /// <summary>The picture stretched over the rectangle; a plain colour when null.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The nearest hole on this node or above that is on, or null.</summary>
    public Hole? ActiveHole
    {
        get
        {
            for (var node = Node; node is not null; node = node.Parent)
            {
                var hole = node.GetComponent<Hole>();
                if (hole is not null)
                {
                    return hole.IsActiveAndEnabled ? hole : null;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Writes the parts of this image's rectangle that lie outside the hole, in this node's space,
    /// and answers how many there are (0 when the hole covers it all, at most 4).
    /// </summary>
    public int GetVisibleParts(Span<RectF> parts)
    {
        if (parts.Length < 4)
        {
            throw new ArgumentException("Room for four parts is needed.", nameof(parts));
        }

        var rect = RectTransform.Rect;
        if (ActiveHole is not { } hole || hole.Node.Rect is not { } holeRect)
        {
            parts[0] = rect;
            return 1;
        }

        var cut = rect.Intersect(HoleInLocalSpace(holeRect));
        if (cut.Width <= 0f || cut.Height <= 0f)
        {
            parts[0] = rect;
            return 1;
        }

        var count = 0;
        Add(parts, ref count, RectF.FromMinMax(rect.Min, new Vector2(rect.XMax, cut.Y)));
        Add(parts, ref count, RectF.FromMinMax(new Vector2(rect.X, cut.YMax), rect.Max));
        Add(parts, ref count, RectF.FromMinMax(new Vector2(rect.X, cut.Y), new Vector2(cut.X, cut.YMax)));
        Add(parts, ref count, RectF.FromMinMax(new Vector2(cut.XMax, cut.Y), new Vector2(rect.XMax, cut.YMax)));
        return count;
    }

    protected override void Draw(UiDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Span<RectF> parts = stackalloc RectF[4];
        var count = GetVisibleParts(parts);
        var rect = RectTransform.Rect;
        var texture = Sprite?.Texture;
        var uvRect = Sprite is { } sprite
            ? new RectF(sprite.Rect.X / sprite.Texture.Width, sprite.Rect.Y / sprite.Texture.Height, sprite.Rect.Width / sprite.Texture.Width, sprite.Rect.Height / sprite.Texture.Height)
            : new RectF(0f, 0f, 1f, 1f);
        var effect = Material?.Effect ?? MaterialEffect.Normal;
        var color = Color * (Material?.Tint ?? Color.White);
        context.SetNode(Node);
        for (var i = 0; i < count; i++)
        {
            var part = parts[i];
            context.AddQuad(
                texture,
                effect,
                part.Min,
                new Vector2(part.X, part.YMax),
                part.Max,
                new Vector2(part.XMax, part.Y),
                UvAt(uvRect, rect, part.Min),
                UvAt(uvRect, rect, part.Max),
                color);
        }
    }

    /// <summary>The hole's rectangle seen from this node: the box around its corners in this node's space.</summary>
    private RectF HoleInLocalSpace(RectTransform holeRect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        holeRect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = Node.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }

        return RectF.FromMinMax(min, max);
    }

    private static void Add(Span<RectF> parts, ref int count, RectF part)
    {
        if (part.Width > 0f && part.Height > 0f)
        {
            parts[count++] = part;
        }
    }

    /// <summary>The texture coordinate of a local point, the sprite being stretched over the whole rectangle.</summary>
    private static Vector2 UvAt(RectF uvRect, RectF rect, Vector2 local)
    {
        var t = new Vector2(
            rect.Width > 0f ? (local.X - rect.X) / rect.Width : 0f,
            rect.Height > 0f ? (local.Y - rect.Y) / rect.Height : 0f);
        return uvRect.Min + (t * uvRect.Size);
    }
}
