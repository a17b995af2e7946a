using Cadence.Engine.Mathematics;

namespace Cadence.Engine.Raylib;

/// <summary>A scissor rectangle in whole window pixels (origin top left, y down).</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// The pixels whose centres lie inside <paramref name="rect"/>: edges round half up, so two clips
    /// that share an edge never both cover, or both miss, the pixels along it.
    /// </summary>
    public static PixelRect Cover(RectF rect)
    {
        var x0 = (int)MathF.Floor(rect.X + 0.5f);
        var y0 = (int)MathF.Floor(rect.Y + 0.5f);
        var x1 = (int)MathF.Floor(rect.XMax + 0.5f);
        var y1 = (int)MathF.Floor(rect.YMax + 0.5f);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>
/// The clip rectangles of a draw list being drawn: each push clips to its rectangle within the
/// enclosing ones, so nested clips intersect, and a pop brings back the enclosing clip.
/// </summary>
internal sealed class ClipStack
{
    private readonly List<PixelRect> _stack = [];

    public int Depth => _stack.Count;

    /// <summary>The clip in force, or null when nothing is clipped.</summary>
    public PixelRect? Current => _stack.Count == 0 ? null : _stack[^1];

    public void Clear() => _stack.Clear();

    /// <summary>Clips to <paramref name="rect"/> within the current clip and returns the clip now in force.</summary>
    public PixelRect Push(RectF rect)
    {
        var clip = PixelRect.Cover(rect);
        if (_stack.Count > 0)
        {
            clip = Intersect(_stack[^1], clip);
        }

        _stack.Add(clip);
        return clip;
    }

    /// <summary>Ends the innermost clip; false (and nothing changes) when there is none, as in an unbalanced list.</summary>
    public bool Pop()
    {
        if (_stack.Count == 0)
        {
            return false;
        }

        _stack.RemoveAt(_stack.Count - 1);
        return true;
    }

    private static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
