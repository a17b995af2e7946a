using System.Numerics;
using Cadence.Engine.Resources;
using Cadence.Engine.UI.Rendering;
using Raylib_cs;
using EngineColor = Cadence.Engine.Mathematics.Color;
using RL = Raylib_cs.Raylib;

namespace Cadence.Engine.Raylib;

/// <summary>
/// Draws an engine draw list with the window's immediate-mode batcher: meshes as textured triangles,
/// one batch per command, the grey material through its shader, clips as scissor rectangles and
/// text from the glyph atlas. Call between the window's begin and end of drawing.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    private static readonly EngineColor s_missingTexture = new(1f, 0f, 1f);

    private readonly FontAtlas _fonts;
    private readonly TextureCache _textures = new();
    private readonly GlyphPageTextures _glyphPages = new();
    private readonly GrayscaleShader _grayscale = new();
    private readonly ClipStack _clips = new();
    private readonly Font _builtInFont = RL.GetFontDefault();

    public DrawListRenderer(FontAtlas fonts)
    {
        _fonts = fonts;
    }

    public TextureCache Textures => _textures;

    /// <summary>Clears the window to the list's background, then draws the list over it.</summary>
    public void Draw(DrawList list)
    {
        PrepareGlyphs(list);
        _clips.Clear();

        // A window shows nothing through, so the background is always opaque.
        RL.ClearBackground(ToRaylib(list.ClearColor with { A = 1f }));

        // Layouts mirror and rotate freely; which way round a triangle winds says nothing about its front.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            switch (command.Kind)
            {
                case DrawCommandKind.Mesh:
                    DrawMesh(list, command);
                    break;
                case DrawCommandKind.Glyphs:
                    DrawGlyphs(list, command);
                    break;
                case DrawCommandKind.PushClip:
                    ApplyClip(_clips.Push(command.Clip));
                    break;
                case DrawCommandKind.PopClip:
                    if (_clips.Pop())
                    {
                        if (_clips.Current is { } enclosing)
                        {
                            ApplyClip(enclosing);
                        }
                        else
                        {
                            RL.EndScissorMode();
                        }
                    }

                    break;
            }
        }

        if (_clips.Depth > 0)
        {
            RL.EndScissorMode();
            _clips.Clear();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _textures.EndFrame();
    }

    /// <summary>
    /// Starts textured triangles. The batcher drops a texture chosen before a change of primitive, and
    /// a texture change in the middle of triangles opens a draw in its default quad mode; passing
    /// through quads first always leaves an empty triangle draw, which takes the texture as it is.
    /// </summary>
    private static void BeginTriangles(uint textureId)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
    }

    private static void ApplyClip(PixelRect clip) => RL.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);

    private void DrawMesh(DrawList list, DrawCommand command)
    {
        var textureId = Rlgl.GetTextureIdDefault();
        var missing = false;
        if (command.Texture is { } texture)
        {
            if (_textures.TryResolve(texture, out var gpu))
            {
                textureId = gpu.Id;
            }
            else
            {
                missing = true;
            }
        }

        var grey = command.Effect == MaterialEffect.Grayscale && !missing;
        if (grey)
        {
            _grayscale.Begin();
        }

        var vertices = list.Vertices;
        var indices = list.Indices;
        BeginTriangles(textureId);
        var end = command.IndexStart + command.IndexCount;
        for (var i = command.IndexStart; i < end; i++)
        {
            var vertex = vertices[indices[i]];
            SetColor(missing ? s_missingTexture : vertex.Color);
            Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
            Rlgl.Vertex2f(vertex.Position.X, vertex.Position.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        if (grey)
        {
            _grayscale.End();
        }
    }

    private void PrepareGlyphs(DrawList list)
    {
        if (!_fonts.HasFont || list.Glyphs.Count == 0)
        {
            return;
        }

        // Rasterize every new glyph first, so that each atlas page goes to the GPU once per frame at most.
        var glyphs = list.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            _fonts.TryGetGlyph(glyph.Font, glyph.PixelSize, glyph.Codepoint, out _);
        }

        _glyphPages.Upload(_fonts);
    }

    private void DrawGlyphs(DrawList list, DrawCommand command)
    {
        var glyphs = list.Glyphs;
        var end = command.GlyphStart + command.GlyphCount;
        if (!_fonts.HasFont)
        {
            for (var i = command.GlyphStart; i < end; i++)
            {
                DrawBuiltIn(glyphs[i]);
            }

            return;
        }

        var page = -1;
        var scale = 1f / FontAtlas.PageSize;
        for (var i = command.GlyphStart; i < end; i++)
        {
            var instance = glyphs[i];
            if (!_fonts.TryGetGlyph(instance.Font, instance.PixelSize, instance.Codepoint, out var glyph) || glyph.IsEmpty)
            {
                continue;
            }

            if (glyph.Page != page)
            {
                if (page >= 0)
                {
                    Rlgl.End();
                }

                page = glyph.Page;
                BeginTriangles(_glyphPages[page].Id);
            }

            // Glyphs are rasterized for whole-pixel pen positions; snapping keeps them as sharp as rasterized.
            var x0 = MathF.Floor(instance.Origin.X + 0.5f) + glyph.OffsetX;
            var y0 = MathF.Floor(instance.Origin.Y + 0.5f) + glyph.OffsetY;
            var x1 = x0 + glyph.Width;
            var y1 = y0 + glyph.Height;
            var u0 = glyph.X * scale;
            var v0 = glyph.Y * scale;
            var u1 = (glyph.X + glyph.Width) * scale;
            var v1 = (glyph.Y + glyph.Height) * scale;
            SetColor(instance.Color);
            Corner(u0, v0, x0, y0);
            Corner(u0, v1, x0, y1);
            Corner(u1, v1, x1, y1);
            Corner(u0, v0, x0, y0);
            Corner(u1, v1, x1, y1);
            Corner(u1, v0, x1, y0);
        }

        if (page >= 0)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void DrawBuiltIn(in GlyphInstance glyph)
    {
        // The built-in font is placed by its top left corner; its cap height sits near 0.9 of the size.
        var size = FontAtlas.RoundSize(glyph.PixelSize);
        var position = new Vector2(MathF.Floor(glyph.Origin.X + 0.5f), MathF.Floor(glyph.Origin.Y + 0.5f) - (size * 0.9f));
        RL.DrawTextCodepoint(_builtInFont, glyph.Codepoint, position, size, ToRaylib(glyph.Color));
    }

    private static void Corner(float u, float v, float x, float y)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    private static void SetColor(EngineColor color) => Rlgl.Color4ub(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static Color ToRaylib(EngineColor color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float channel) => (byte)MathF.Floor((Math.Clamp(channel, 0f, 1f) * 255f) + 0.5f);

    public void Dispose()
    {
        _textures.Dispose();
        _glyphPages.Dispose();
        _grayscale.Dispose();
    }
}
