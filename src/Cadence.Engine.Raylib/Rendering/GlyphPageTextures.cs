using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Cadence.Engine.Raylib;

/// <summary>The GPU copies of the font atlas's pages, brought up to date before text is drawn.</summary>
internal sealed class GlyphPageTextures : IDisposable
{
    private readonly List<Texture2D> _textures = [];

    public Texture2D this[int page] => _textures[page];

    /// <summary>Creates textures for new pages and sends the rows written since the last upload.</summary>
    public unsafe void Upload(FontAtlas atlas)
    {
        var pages = atlas.Pages;
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (i == _textures.Count)
            {
                fixed (byte* pixels = page.Pixels)
                {
                    var image = new Image { Data = pixels, Width = page.Size, Height = page.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var texture = RL.LoadTextureFromImage(image);
                    RL.SetTextureFilter(texture, TextureFilter.Bilinear);
                    _textures.Add(texture);
                }

                page.MarkUploaded();
                continue;
            }

            if (page.IsDirty)
            {
                var top = page.DirtyTop;
                var rows = page.DirtyBottom - top;
                fixed (byte* pixels = page.Pixels)
                {
                    // Whole rows are contiguous in the page, so the dirty band goes up without a copy.
                    RL.UpdateTextureRec(_textures[i], new Rectangle(0, top, page.Size, rows), pixels + (top * page.Size * 4));
                }

                page.MarkUploaded();
            }
        }
    }

    public void Dispose()
    {
        foreach (var texture in _textures)
        {
            RL.UnloadTexture(texture);
        }

        _textures.Clear();
    }
}
