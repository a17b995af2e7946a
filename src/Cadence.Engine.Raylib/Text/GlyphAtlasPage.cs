namespace Cadence.Engine.Raylib;

/// <summary>
/// One square page of rasterized glyphs in RGBA: white everywhere, the glyph's coverage in alpha, so
/// the vertex colour tints it. Glyphs are packed on shelves (rows of similar height). The rows written
/// since the last upload are tracked so that only they are sent to the GPU.
/// </summary>
internal sealed class GlyphAtlasPage
{
    private readonly List<Shelf> _shelves = [];
    private int _nextShelfY;

    public GlyphAtlasPage(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        Size = size;
        Pixels = new byte[size * size * 4];

        // Transparent white rather than transparent black: filtering at a glyph's edge then fades its alpha only.
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = 255;
            Pixels[i + 1] = 255;
            Pixels[i + 2] = 255;
        }

        DirtyTop = 0;
        DirtyBottom = size;
    }

    public int Size { get; }

    /// <summary>Rows of <see cref="Size"/> pixels, four bytes each, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>First row written since the last <see cref="MarkUploaded"/>.</summary>
    public int DirtyTop { get; private set; }

    /// <summary>One past the last row written since the last <see cref="MarkUploaded"/>.</summary>
    public int DirtyBottom { get; private set; }

    public bool IsDirty => DirtyBottom > DirtyTop;

    public void MarkUploaded()
    {
        DirtyTop = Size;
        DirtyBottom = 0;
    }

    /// <summary>Finds room for a <paramref name="width"/> × <paramref name="height"/> block; false when the page is full.</summary>
    public bool TryAllocate(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Size || height > Size)
        {
            return false;
        }

        // A shelf not much taller than the glyph keeps the waste low; any shelf that fits comes next.
        var index = FindShelf(width, height, snug: true);
        if (index < 0 && _nextShelfY + height <= Size)
        {
            _shelves.Add(new Shelf(_nextShelfY, height));
            _nextShelfY += height;
            index = _shelves.Count - 1;
        }

        if (index < 0)
        {
            index = FindShelf(width, height, snug: false);
        }

        if (index < 0)
        {
            return false;
        }

        var shelf = _shelves[index];
        x = shelf.NextX;
        y = shelf.Y;
        _shelves[index] = shelf with { NextX = shelf.NextX + width };
        return true;
    }

    /// <summary>Copies an alpha coverage block (one byte a pixel, rows <paramref name="stride"/> bytes apart) to the page.</summary>
    public void WriteCoverage(int x, int y, int width, int height, ReadOnlySpan<byte> coverage, int stride)
    {
        for (var row = 0; row < height; row++)
        {
            var source = coverage.Slice(row * stride, width);
            var target = Pixels.AsSpan((((y + row) * Size) + x) * 4, width * 4);
            for (var column = 0; column < width; column++)
            {
                target[(column * 4) + 3] = source[column];
            }
        }

        DirtyTop = Math.Min(DirtyTop, y);
        DirtyBottom = Math.Max(DirtyBottom, y + height);
    }

    /// <summary>The alpha of one pixel.</summary>
    public byte AlphaAt(int x, int y) => Pixels[(((y * Size) + x) * 4) + 3];

    private int FindShelf(int width, int height, bool snug)
    {
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            var fitsHeight = snug ? height <= shelf.Height && height * 4 >= shelf.Height * 3 : height <= shelf.Height;
            if (fitsHeight && shelf.NextX + width <= Size)
            {
                return i;
            }
        }

        return -1;
    }

    private readonly record struct Shelf(int Y, int Height, int NextX = 0);
}
