using System.Numerics;
using Cadence.Engine.Mathematics;

namespace Cadence.Engine.Bundles;

/// <summary>One line of a bundle's directory: what the entry is called, what it holds, and where its bytes are.</summary>
internal sealed record BundleEntry(string Name, BundleEntryType Type, int PayloadOffset, int PayloadLength, SpriteFrame? Sprite = null);

/// <summary>How a sprite entry cuts its texture entry: rectangle in texture pixels (origin bottom left), pivot, pixels per unit and nine-slice border.</summary>
internal readonly record struct SpriteFrame(string TextureName, RectF Rect, Vector2 Pivot, float PixelsPerUnit, Vector4 Border);

/// <summary>A bundle as read: its name, its directory in file order, and the payload bytes the entries point into.</summary>
internal sealed class BundleContents
{
    private readonly ReadOnlyMemory<byte> _payloads;
    private readonly FilePayloads? _onDisk;

    public BundleContents(string name, IReadOnlyList<BundleEntry> entries, ReadOnlyMemory<byte> payloads)
        : this(name, entries)
    {
        _payloads = payloads;
    }

    public BundleContents(string name, IReadOnlyList<BundleEntry> entries, FilePayloads onDisk)
        : this(name, entries)
    {
        _onDisk = onDisk;
    }

    private BundleContents(string name, IReadOnlyList<BundleEntry> entries)
    {
        Name = name;
        Entries = entries;
        var byName = new Dictionary<string, List<int>>(entries.Count, StringComparer.Ordinal);
        var names = new List<string>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            if (!byName.TryGetValue(entries[i].Name, out var indices))
            {
                byName.Add(entries[i].Name, indices = new List<int>(1));
                names.Add(entries[i].Name);
            }

            indices.Add(i);
        }

        ByName = byName;
        Names = names;
    }

    public string Name { get; }

    public IReadOnlyList<BundleEntry> Entries { get; }

    /// <summary>Whether the payloads are read from the file each time rather than held in memory.</summary>
    public bool ReadsFromDisk => _onDisk is not null;

    /// <summary>Entry indices by name, in directory order: a picture has a texture and a sprite under one name.</summary>
    public IReadOnlyDictionary<string, List<int>> ByName { get; }

    /// <summary>Every entry name once, in directory order.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>The entry's bytes; read from the file now when the bundle keeps only its directory.</summary>
    /// <exception cref="BundleFormatException">The file has changed or gone since the bundle was opened.</exception>
    public ReadOnlyMemory<byte> PayloadOf(BundleEntry entry) =>
        _onDisk is { } disk ? disk.Read(entry) : _payloads.Slice(entry.PayloadOffset, entry.PayloadLength);
}
