using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Cadence.Engine.Audio;
using Cadence.Engine.Layouts;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Timeline;

namespace Cadence.Engine.Bundles;

/// <summary>
/// Makes a bundle file (see <see cref="BundleFormat"/>): add entries, then take the bytes with the
/// leading bytes the game opens its bundles at. Entries are written in the order they were added,
/// so the same additions always give the same bytes.
/// </summary>
public sealed class BundleWriter
{
    /// <summary>The leading bytes of the game's bundle files, which the game skips when it opens them.</summary>
    public const int GameOffset = 8;

    /// <summary>The most leading bytes a writer puts before the bundle data.</summary>
    public const int MaxOffset = 1 << 20;

    private readonly List<(BundleEntry Entry, byte[] Payload)> _entries = [];
    private readonly HashSet<(string, BundleEntryType)> _names = [];
    private readonly Dictionary<string, (int Width, int Height)> _textures = new(StringComparer.Ordinal);

    /// <param name="bundleName">The name the bundle reports when opened ("ui.ab").</param>
    public BundleWriter(string bundleName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        BundleName = bundleName;
    }

    public string BundleName { get; }

    /// <summary>How many entries have been added.</summary>
    public int Count => _entries.Count;

    /// <summary>A layout file's text, under the layout's asset path ("Assets/.../LoadingPanel.prefab").</summary>
    public BundleWriter AddLayout(string name, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Add(name, BundleEntryType.Layout, Encoding.UTF8.GetBytes(json));
    }

    /// <summary>A layout file's UTF-8 bytes as they are.</summary>
    public BundleWriter AddLayout(string name, ReadOnlySpan<byte> utf8Json) => Add(name, BundleEntryType.Layout, utf8Json.ToArray());

    /// <summary>An animator controller file's UTF-8 bytes as they are.</summary>
    public BundleWriter AddController(string name, ReadOnlySpan<byte> utf8Json) => Add(name, BundleEntryType.Controller, utf8Json.ToArray());

    /// <summary>A PNG picture; sprites of this bundle can then be cut from it.</summary>
    /// <exception cref="ArgumentException">The bytes are not a PNG with a readable header.</exception>
    public BundleWriter AddTexture(string name, ReadOnlySpan<byte> png)
    {
        if (!PngHeader.TryReadSize(png, out var width, out var height))
        {
            throw new ArgumentException($"Texture \"{name}\" is not a PNG picture with a readable header.", nameof(png));
        }

        Add(name, BundleEntryType.Texture, png.ToArray());
        _textures[name] = (width, height);
        return this;
    }

    /// <summary>
    /// A sprite cut from a texture added before: <paramref name="rect"/> in texture pixels (the
    /// whole texture when null), pivot 0..1 (the centre when null), pixels per layout unit, and the
    /// nine-slice border (left, bottom, right, top).
    /// </summary>
    /// <exception cref="ArgumentException">The texture was not added, or the rectangle does not lie inside it.</exception>
    public BundleWriter AddSprite(string name, string textureName, RectF? rect = null, Vector2? pivot = null, float pixelsPerUnit = 1f, Vector4 border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(textureName);
        if (!_textures.TryGetValue(textureName, out var size))
        {
            throw new ArgumentException($"Sprite \"{name}\" is cut from texture \"{textureName}\", which this bundle does not hold (add it first).", nameof(textureName));
        }

        var frame = rect ?? new RectF(0, 0, size.Width, size.Height);
        var centre = pivot ?? new Vector2(0.5f, 0.5f);
        if (frame.X < 0 || frame.Y < 0 || frame.Width <= 0 || frame.Height <= 0 || frame.XMax > size.Width || frame.YMax > size.Height)
        {
            throw new ArgumentException($"Sprite \"{name}\": {frame} does not lie inside texture \"{textureName}\" ({size.Width}×{size.Height}).", nameof(rect));
        }

        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y)
            || !float.IsFinite(border.X) || !float.IsFinite(border.Y) || !float.IsFinite(border.Z) || !float.IsFinite(border.W))
        {
            throw new ArgumentException($"Sprite \"{name}\" needs finite numbers and more than 0 pixels per unit.", nameof(pixelsPerUnit));
        }

        return Add(name, BundleEntryType.Sprite, [], new SpriteFrame(textureName, frame, centre, pixelsPerUnit, border));
    }

    /// <summary>Raw bytes, loaded as a <see cref="TextAsset"/>.</summary>
    public BundleWriter AddText(string name, ReadOnlySpan<byte> bytes) => Add(name, BundleEntryType.Text, bytes.ToArray());

    /// <summary>A chart file's UTF-8 bytes as they are.</summary>
    /// <exception cref="ArgumentException">The bytes are not a chart this game reads.</exception>
    public BundleWriter AddChart(string name, ReadOnlySpan<byte> bytes)
    {
        var payload = bytes.ToArray();
        try
        {
            _ = ChartReader.Read(payload, name);
        }
        catch (ChartFormatException exception)
        {
            throw new ArgumentException(exception.Message, nameof(bytes), exception);
        }

        return Add(name, BundleEntryType.Chart, payload);
    }

    /// <summary>An audio file as it is: RIFF WAV (16-bit PCM or 32-bit float) or compressed audio.</summary>
    /// <exception cref="ArgumentException">The bytes are neither, or damaged.</exception>
    public BundleWriter AddAudio(string name, ReadOnlySpan<byte> file)
    {
        try
        {
            AudioFile.Check(file, name);
        }
        catch (InvalidDataException exception)
        {
            throw new ArgumentException(exception.Message, nameof(file), exception);
        }

        return Add(name, BundleEntryType.Audio, file.ToArray());
    }

    /// <summary>The bundle manifest, under <see cref="BundleManifest.EntryName"/>.</summary>
    public BundleWriter AddManifest(BundleManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        return Add(BundleManifest.EntryName, BundleEntryType.Manifest, manifest.ToPayload());
    }

    /// <summary>
    /// The whole file: <paramref name="offset"/> leading bytes (the game's name, then zeros), then
    /// the bundle data. The game's bundles use <see cref="GameOffset"/>; its platform manifest bundle 0.
    /// </summary>
    public byte[] ToArray(int offset = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(offset, MaxOffset);
        var directory = WriteDirectory(out var payloadLength);
        var total = (long)offset + BundleFormat.HeaderLength + directory.Length + payloadLength;
        if (total > BundleFormat.MaxFileLength)
        {
            throw new InvalidOperationException($"Bundle \"{BundleName}\" would be {total} bytes long; bundles stay under {BundleFormat.MaxFileLength}.");
        }

        var file = new byte[total];
        var leading = BundleFormat.LeadingText;
        leading[..Math.Min(offset, leading.Length)].CopyTo(file);

        var data = file.AsSpan(offset);
        var body = data[BundleFormat.HeaderLength..];
        directory.CopyTo(body);
        var at = directory.Length;
        foreach (var (_, payload) in _entries)
        {
            payload.CopyTo(body[at..]);
            at += payload.Length;
        }

        BundleFormat.Magic.CopyTo(data);
        BinaryPrimitives.WriteUInt16LittleEndian(data[8..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(data[10..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(data[12..], (uint)directory.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(data[16..], (ulong)payloadLength);
        BinaryPrimitives.WriteUInt32LittleEndian(data[24..], BundleFormat.Checksum(body));
        return file;
    }

    private byte[] WriteDirectory(out long payloadLength)
    {
        var writer = new ByteWriter(64 + (_entries.Count * 48));
        writer.WriteString(BundleName);
        writer.WriteUInt32((uint)_entries.Count);
        payloadLength = 0;
        foreach (var (entry, payload) in _entries)
        {
            writer.WriteString(entry.Name);
            writer.WriteByte((byte)entry.Type);
            writer.WriteUInt64((ulong)payloadLength);
            writer.WriteUInt64((ulong)payload.Length);
            payloadLength += payload.Length;
            if (entry.Sprite is { } sprite)
            {
                writer.WriteString(sprite.TextureName);
                writer.WriteSingle(sprite.Rect.X);
                writer.WriteSingle(sprite.Rect.Y);
                writer.WriteSingle(sprite.Rect.Width);
                writer.WriteSingle(sprite.Rect.Height);
                writer.WriteSingle(sprite.Pivot.X);
                writer.WriteSingle(sprite.Pivot.Y);
                writer.WriteSingle(sprite.PixelsPerUnit);
                writer.WriteSingle(sprite.Border.X);
                writer.WriteSingle(sprite.Border.Y);
                writer.WriteSingle(sprite.Border.Z);
                writer.WriteSingle(sprite.Border.W);
            }
        }

        return writer.ToArray();
    }

    private BundleWriter Add(string name, BundleEntryType type, byte[] payload, SpriteFrame? sprite = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_names.Add((name, type)))
        {
            throw new ArgumentException($"Bundle \"{BundleName}\" already has a {type.ToString().ToLowerInvariant()} entry \"{name}\".", nameof(name));
        }

        _entries.Add((new BundleEntry(name, type, 0, payload.Length, sprite), payload));
        return this;
    }
}
