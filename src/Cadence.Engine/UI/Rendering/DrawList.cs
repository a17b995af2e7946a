using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;

namespace Cadence.Engine.UI.Rendering;

/// <summary>A corner of a drawn triangle: window pixels (origin top left, y down), texture coordinates (0..1, y down) and colour.</summary>
public record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>One glyph to draw: font, pixel size, character, its pen origin on the baseline in window pixels, colour.</summary>
public record struct GlyphInstance(string Font, float PixelSize, int Codepoint, Vector2 Origin, Color Color);

public enum DrawCommandKind
{
    /// <summary>Triangles from the vertex and index lists, textured or plain.</summary>
    Mesh,

    /// <summary>A run of glyphs from the glyph list.</summary>
    Glyphs,

    /// <summary>Intersect the clip rectangle with <see cref="DrawCommand.Clip"/> until the matching pop.</summary>
    PushClip,

    PopClip,
}

/// <summary>One step of a frame's drawing; the ranges point into the owning <see cref="DrawList"/>.</summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind,
    Texture? Texture,
    MaterialEffect Effect,
    int IndexStart,
    int IndexCount,
    int GlyphStart,
    int GlyphCount,
    RectF Clip);

/// <summary>
/// A frame's drawing, back to front, in window pixels: what the engine asks a host to draw. The lists
/// are reused from frame to frame, so building one allocates nothing in steady state.
/// </summary>
public sealed class DrawList
{
    private readonly List<UiVertex> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly List<GlyphInstance> _glyphs = [];
    private readonly List<DrawCommand> _commands = [];

    public IReadOnlyList<UiVertex> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    public IReadOnlyList<GlyphInstance> Glyphs => _glyphs;

    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Window size the list was built for, in pixels.</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>What the window is cleared to before the list draws: the scene's background, seen in any letterbox.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
        _glyphs.Clear();
        _commands.Clear();
    }

    /// <summary>Adds triangles; <paramref name="indices"/> index into <paramref name="vertices"/>.</summary>
    public void AddMesh(Texture? texture, MaterialEffect effect, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length == 0)
        {
            return;
        }

        var baseVertex = _vertices.Count;
        foreach (var vertex in vertices)
        {
            _vertices.Add(vertex);
        }

        var indexStart = _indices.Count;
        foreach (var index in indices)
        {
            _indices.Add(baseVertex + index);
        }

        // Consecutive meshes with the same texture and effect are drawn as one batch.
        if (_commands.Count > 0)
        {
            var last = _commands[^1];
            if (last.Kind == DrawCommandKind.Mesh && last.Texture == texture && last.Effect == effect && last.IndexStart + last.IndexCount == indexStart)
            {
                _commands[^1] = last with { IndexCount = last.IndexCount + indices.Length };
                return;
            }
        }

        _commands.Add(new DrawCommand(DrawCommandKind.Mesh, texture, effect, indexStart, indices.Length, 0, 0, default));
    }

    public void AddGlyph(in GlyphInstance glyph)
    {
        var start = _glyphs.Count;
        _glyphs.Add(glyph);
        if (_commands.Count > 0)
        {
            var last = _commands[^1];
            if (last.Kind == DrawCommandKind.Glyphs && last.GlyphStart + last.GlyphCount == start)
            {
                _commands[^1] = last with { GlyphCount = last.GlyphCount + 1 };
                return;
            }
        }

        _commands.Add(new DrawCommand(DrawCommandKind.Glyphs, null, MaterialEffect.Normal, 0, 0, start, 1, default));
    }

    public void PushClip(RectF screenRect) => _commands.Add(new DrawCommand(DrawCommandKind.PushClip, null, MaterialEffect.Normal, 0, 0, 0, 0, screenRect));

    public void PopClip() => _commands.Add(new DrawCommand(DrawCommandKind.PopClip, null, MaterialEffect.Normal, 0, 0, 0, 0, default));
}
