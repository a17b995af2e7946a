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
    public BundleContents(string name, IReadOnlyList<BundleEntry> entries, ReadOnlyMemory<byte> payloads)
    {
        Name = name;
        Entries = entries;
        Payloads = payloads;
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

    public ReadOnlyMemory<byte> Payloads { get; }

    /// <summary>Entry indices by name, in directory order: a picture has a texture and a sprite under one name.</summary>
    public IReadOnlyDictionary<string, List<int>> ByName { get; }

    /// <summary>Every entry name once, in directory order.</summary>
    public IReadOnlyList<string> Names { get; }

    public ReadOnlyMemory<byte> PayloadOf(BundleEntry entry) => Payloads.Slice(entry.PayloadOffset, entry.PayloadLength);
}
