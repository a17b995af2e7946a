/*
 * Turns a bundle file into a BundleContents, either over bytes already in memory or by keeping the
 * directory and leaving the payloads on disk. Both ways take the same path: ReadLayout checks the
 * mark and header and works out positions, ReadDirectory parses and cross-checks the entries, and
 * CheckSum compares the stored sum with one taken over directory and payloads. The order matters,
 * because each step slices or casts with numbers the step before has checked. No state is kept
 * between calls, and a format problem ends in a BundleFormatException that starts with the source
 * text.
 */
using System.Buffers.Binary;
using System.Numerics;
using Cadence.Engine.Mathematics;

namespace Cadence.Engine.Bundles;

/// <summary>
/// Reads a bundle file's bytes (see <see cref="BundleFormat"/>) into its directory. Every count and
/// length is checked against the bytes there before anything is allocated, so damaged or foreign
/// bytes end in a <see cref="BundleFormatException"/> that names the file and the problem.
/// </summary>
internal static class BundleReader
{
    /// <summary>
    /// Handed to ByteReader so that failures raised through the reader have the same exception type
    /// as those made by Fail.
    /// </summary>
    private static readonly Func<string, Exception> s_fail = message => new BundleFormatException(message);

    /// <summary>How far into a file the mark is looked for when it is not at the offset given.</summary>
    public const int MarkSearchLength = 4096;

    /// <param name="file">The whole file.</param>
    /// <param name="offset">Where the bundle data starts: the number of leading bytes to skip.</param>
    /// <param name="source">The file as messages name it ("Bundle file /x/ui.ab").</param>
    public static BundleContents Read(ReadOnlyMemory<byte> file, ulong offset, string source)
    {
        var layout = ReadLayout(file.Span, file.Length, offset, source);
        // The cast loses nothing: ReadLayout has proved the payloads no longer than the file, and
        // the length of a memory block is itself an int.
        var (name, entries) = ReadDirectory(file.Span.Slice(layout.DirectoryStart, layout.DirectoryLength), layout.DirectoryStart, (int)layout.PayloadLength, source);

        // The directory is read before the sum is checked, so that a file cut or stitched wrongly is
        // described by what is wrong with its shape; a sum that differs then means damaged bytes.
        CheckSum(BundleFormat.Checksum(file.Span[layout.DirectoryStart..]), layout.StoredChecksum, source);
        // The slice shares the caller's memory instead of copying it, so those bytes must stay
        // unchanged while the contents are in use. It starts at the first payload byte because
        // entry offsets count from there.
        return new BundleContents(name, entries, file[layout.PayloadStart..]);
    }

    /// <summary>
    /// Reads a bundle file the way <see cref="Read(ReadOnlyMemory{byte}, ulong, string)"/> does, but keeps only
    /// its directory: the file is checked in passing, and each payload is read from it again when asked for.
    /// </summary>
    public static BundleContents ReadDirectoryOnly(string path, ulong offset, string source)
    {
        // A buffer size of 1 turns off the stream's own buffering; the reads below already use
        // large blocks.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        var length = stream.Length;
        // Taken before any content is read, so the stamp passed to FilePayloads describes the file
        // as it stood when checking began.
        var stamp = FileStamp.Of(path);
        // The head must cover both the window searched for a misplaced mark and the whole header.
        // Offset 8 gives 4096 bytes, offset 5000 gives 5028, and a 300-byte file gives just 300.
        var headLength = (int)Math.Min(length, Math.Max(MarkSearchLength, (long)Math.Min(offset, int.MaxValue) + BundleFormat.HeaderLength));
        var head = new byte[headLength];
        stream.ReadExactly(head);
        var layout = ReadLayout(head, length, offset, source);
        var directoryEnd = layout.DirectoryStart + layout.DirectoryLength;
        // A directory reaching past the head is completed by reading on from where the stream
        // stands, right after the head. ReadLayout has already capped the directory's length,
        // which bounds this allocation.
        if (directoryEnd > head.Length)
        {
            var whole = new byte[directoryEnd];
            head.CopyTo(whole, 0);
            stream.ReadExactly(whole.AsSpan(head.Length));
            head = whole;
        }

        var directory = head.AsSpan(layout.DirectoryStart, layout.DirectoryLength);
        var (name, entries) = ReadDirectory(directory, layout.DirectoryStart, (int)layout.PayloadLength, source);

        // The sum runs over the payloads a block at a time, so a large file is never held whole.
        var crc = BundleFormat.ChecksumStep(BundleFormat.ChecksumStart, directory);
        // The head usually reaches into the payloads, so the stream goes back to the directory's
        // end; otherwise those payload bytes would be missing from the sum.
        stream.Position = directoryEnd;
        var block = new byte[1 << 20];
        int read;
        while ((read = stream.Read(block)) > 0)
        {
            crc = BundleFormat.ChecksumStep(crc, block.AsSpan(0, read));
        }

        CheckSum(BundleFormat.ChecksumEnd(crc), layout.StoredChecksum, source);
        return new BundleContents(name, entries, new FilePayloads(path, stamp, layout.PayloadStart, source));
    }

    /// <summary>
    /// Checks the mark and header and returns where the parts lie, counted from the file's first
    /// byte. The head may be just the start of the file, so sizes are judged against fileLength.
    /// For 1000 bytes at offset 8, 964 follow the header; a directory of 100 and payloads of 864
    /// fit exactly, with the directory at 36 and the payloads at 136.
    /// </summary>
    private static BundleLayout ReadLayout(ReadOnlySpan<byte> head, long fileLength, ulong offset, string source)
    {
        if (offset > (ulong)fileLength)
        {
            throw Fail(source, $"is {fileLength} bytes long, shorter than the offset {offset} its bundle data should start at");
        }

        CheckMark(head, (int)offset, source);
        var dataLength = fileLength - (long)offset;
        if (dataLength < BundleFormat.HeaderLength)
        {
            throw Fail(source, $"ends early in its header: {dataLength} bytes follow the offset {offset}, a header needs {BundleFormat.HeaderLength}");
        }

        var header = head[(int)offset..];
        var version = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
        if (version != BundleFormat.Version)
        {
            throw Fail(source, $"is of bundle format version {version}; this game reads version {BundleFormat.Version}");
        }

        if (BinaryPrimitives.ReadUInt16LittleEndian(header[10..]) != 0)
        {
            throw Fail(source, "has a header whose reserved field is not 0");
        }

        var directoryLength = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
        var payloadLength = BinaryPrimitives.ReadUInt64LittleEndian(header[16..]);
        var stored = BinaryPrimitives.ReadUInt32LittleEndian(header[24..]);
        var body = (ulong)(dataLength - BundleFormat.HeaderLength);
        if (directoryLength > BundleFormat.MaxDirectoryLength)
        {
            throw Fail(source, $"is damaged: its header announces {directoryLength} bytes of directory, and directories stay under {BundleFormat.MaxDirectoryLength}");
        }

        // Written as a subtraction because the sum of two announced lengths could wrap around; the
        // first test keeps the subtraction from going below zero.
        if (directoryLength > body || payloadLength > body - directoryLength)
        {
            throw Fail(source, $"ends early: its header announces {directoryLength} bytes of directory and {payloadLength} of payloads, but {body} bytes follow the header");
        }

        if (directoryLength + payloadLength < body)
        {
            throw Fail(source, $"has {body - directoryLength - payloadLength} bytes after its last payload");
        }

        var directoryStart = (int)offset + BundleFormat.HeaderLength;
        return new BundleLayout(directoryStart, (int)directoryLength, directoryStart + (int)directoryLength, payloadLength, stored);
    }

    private static void CheckSum(uint actual, uint stored, string source)
    {
        if (actual != stored)
        {
            throw Fail(source, $"is damaged: its header's checksum is {stored:x8} but its contents sum to {actual:x8}");
        }
    }

    /// <summary>Refuses bytes that are not bundle data, and points at the right offset when the mark is elsewhere near the start.</summary>
    private static void CheckMark(ReadOnlySpan<byte> file, int offset, string source)
    {
        var magic = BundleFormat.Magic;
        var data = file[offset..];
        var prefix = data[..Math.Min(data.Length, magic.Length)];
        // Data shorter than the mark passes if it matches as far as it goes, so a file cut after
        // "CDNC" is reported as ending early in its header. Empty data would match trivially and
        // is therefore excluded.
        if (prefix.SequenceEqual(magic[..prefix.Length]) && prefix.Length > 0)
        {
            return;
        }

        // Catches a wrong offset: a file with 8 leading bytes opened at offset 0 has its mark
        // found at 8, and the message gives that number.
        var near = file[..Math.Min(file.Length, MarkSearchLength)].IndexOf(magic);
        if (near >= 0 && near != offset)
        {
            throw Fail(source, $"has its bundle data at byte {near}, not at the offset {offset} it was opened at; open it at offset {near}");
        }

        throw Fail(source, data.IsEmpty
            ? $"holds no bundle data after the offset {offset}"
            : $"is not a bundle: its data at offset {offset} does not start with \"CDNCBNDL\"");
    }

    private static (string Name, List<BundleEntry> Entries) ReadDirectory(ReadOnlySpan<byte> directory, long positionBase, int payloadLength, string source)
    {
        var reader = new ByteReader(directory, source, s_fail, positionBase);
        var name = reader.ReadString("the bundle name");
        if (name.Length == 0)
        {
            throw reader.Fail("has an empty bundle name");
        }

        var count = reader.ReadUInt32("the entry count");
        // Must come before the list is allocated. At 19 bytes or more per entry, a directory of
        // the largest permitted size holds at most 883,011 entries, so the casts to int are also
        // in range.
        reader.CheckCount(count, BundleFormat.MinimumEntryLength, "directory entries");
        var entries = new List<BundleEntry>((int)count);
        // Keyed by name and type together: a texture and a sprite may share a name, two textures
        // may not.
        var seen = new HashSet<(string, BundleEntryType)>();
        for (var i = 0; i < (int)count; i++)
        {
            var entry = ReadEntry(ref reader, i, payloadLength);
            if (!seen.Add((entry.Name, entry.Type)))
            {
                throw reader.Fail($"lists {Describe(entry)} twice (entry {i})");
            }

            entries.Add(entry);
        }

        if (!reader.AtEnd)
        {
            throw reader.Fail($"has {reader.Remaining} bytes after the last directory entry");
        }

        // Needs a second pass, since a sprite may be listed before the texture it is cut from.
        foreach (var entry in entries)
        {
            if (entry.Sprite is { } sprite && !seen.Contains((sprite.TextureName, BundleEntryType.Texture)))
            {
                throw reader.Fail($"has {Describe(entry)} cut from texture \"{sprite.TextureName}\", which the bundle does not hold");
            }
        }

        return (name, entries);
    }

    /// <summary>
    /// Reads one entry and moves the caller's reader past it, which is why the reader is passed by
    /// reference. Fields must be read in file order, and the sprite fields exist for that type
    /// alone.
    /// </summary>
    private static BundleEntry ReadEntry(ref ByteReader reader, int index, int payloadLength)
    {
        var name = reader.ReadString("the name of entry", index);
        if (name.Length == 0)
        {
            throw reader.Fail($"has an empty name for entry {index}");
        }

        var tag = reader.ReadByte("the type of entry", index);
        if (!Enum.IsDefined((BundleEntryType)tag))
        {
            throw reader.Fail($"gives entry {index} (\"{name}\") the unknown type tag {tag}");
        }

        var type = (BundleEntryType)tag;
        var offset = reader.ReadUInt64("the payload offset of entry", index);
        var length = reader.ReadUInt64("the payload length of entry", index);
        // Subtracting avoids wrap-around in offset plus length. With 100 payload bytes, offset 90
        // allows a length of 10 but not 11, and offset 100 allows only 0. Passing also makes both
        // casts to int below lossless.
        if (offset > (ulong)payloadLength || length > (ulong)payloadLength - offset)
        {
            throw reader.Fail($"places the payload of entry {index} (\"{name}\") at {offset}, {length} bytes long, outside the {payloadLength} bytes of payloads");
        }

        var entry = new BundleEntry(name, type, (int)offset, (int)length);
        if (type != BundleEntryType.Sprite)
        {
            return entry;
        }

        if (length != 0)
        {
            throw reader.Fail($"gives sprite entry {index} (\"{name}\") a payload; sprites take their pixels from a texture entry");
        }

        var texture = reader.ReadString("the texture name of sprite entry", index);
        reader.CheckCount(1, BundleFormat.SpriteNumbersLength, "sprite numbers");
        // In file order: 0 to 3 are the rectangle, 4 and 5 the pivot, 6 the pixels per unit, 7 to
        // 10 the border.
        Span<float> numbers = stackalloc float[11];
        for (var n = 0; n < numbers.Length; n++)
        {
            numbers[n] = reader.ReadSingle("the sprite numbers of entry", index);
            // This has to precede the range test below, where NaN would slip through because every
            // comparison with it is false.
            if (!float.IsFinite(numbers[n]))
            {
                throw reader.Fail($"gives sprite entry {index} (\"{name}\") a number that is not finite");
            }
        }

        var rect = new RectF(numbers[0], numbers[1], numbers[2], numbers[3]);
        // X and Y may be 0, while width, height and pixels per unit must be above it. Pivot and
        // border may be any finite numbers.
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || numbers[6] <= 0)
        {
            throw reader.Fail($"gives sprite entry {index} (\"{name}\") the rectangle {rect} and {numbers[6]} pixels per unit; both must be positive");
        }

        var frame = new SpriteFrame(texture, rect, new Vector2(numbers[4], numbers[5]), numbers[6], new Vector4(numbers[7], numbers[8], numbers[9], numbers[10]));
        return entry with { Sprite = frame };
    }

    private readonly record struct BundleLayout(int DirectoryStart, int DirectoryLength, int PayloadStart, ulong PayloadLength, uint StoredChecksum);

    private static string Describe(BundleEntry entry) => $"{entry.Type.ToString().ToLowerInvariant()} entry \"{entry.Name}\"";

    /// <summary>
    /// Returns the exception for the caller to throw. The problem text continues a sentence begun
    /// by the source and must not bring its own full stop.
    /// </summary>
    private static BundleFormatException Fail(string source, string problem) => new($"{source} {problem}.");
}
