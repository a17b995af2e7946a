/*
 * Builds WAV data in memory from the inside out: sample and format bodies are wrapped in chunks,
 * and the chunks are joined behind a RIFF header. Sizes are worked out from the real bytes unless
 * the caller states others, which is how a test makes one field wrong and leaves the rest
 * consistent.
 */
using System.Buffers.Binary;
using System.Text;

namespace Cadence.Engine.Tests.Audio;

/// <summary>Hand-made WAV files, right or wrong in exactly the way a test wants.</summary>
internal static class WavBytes
{
    public static byte[] Format(ushort tag = 1, ushort channels = 1, uint rate = 48_000, ushort bits = 16, ushort? blockAlign = null)
    {
        var align = blockAlign ?? (ushort)(channels * bits / 8);
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), rate);
        // The byte rate follows the block size in use, given or derived: 48,000 x 2 = 96,000 for
        // the defaults.
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), rate * align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), bits);
        return fmt;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        }

        return bytes;
    }

    public static byte[] Float32(params float[] samples)
    {
        var bytes = new byte[samples.Length * 4];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), samples[i]);
        }

        return bytes;
    }

    /// <summary>A RIFF file of the chunks given; a chunk's stated size can differ from its body.</summary>
    public static byte[] Riff(params Chunk[] chunks) => Riff(null, chunks);

    public static byte[] Riff(uint? riffSize, params Chunk[] chunks)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Holds the place of the RIFF size, which is known only once the chunks are written and is
        // patched in at byte 4.
        writer.Write(0u);
        writer.Write(Encoding.ASCII.GetBytes("WAVE"));
        foreach (var chunk in chunks)
        {
            writer.Write(Encoding.ASCII.GetBytes(chunk.Id));
            writer.Write(chunk.StatedSize ?? (uint)chunk.Body.Length);
            writer.Write(chunk.Body);
            // RIFF chunks start on even offsets, so an odd body gets a pad byte that its size
            // doesn't count. A chunk with a stated size gets none, which leaves its bytes just as
            // the test gave them.
            if (chunk.Body.Length % 2 == 1 && chunk.StatedSize is null)
            {
                writer.Write((byte)0);
            }
        }

        writer.Flush();
        var bytes = stream.ToArray();
        // The size leaves out the eight bytes of the "RIFF" tag and the size field itself.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), riffSize ?? (uint)(bytes.Length - 8));
        return bytes;
    }

    public static byte[] Simple16(params short[] samples) => Riff(new Chunk("fmt ", Format()), new Chunk("data", Pcm16(samples)));

    /// <summary>
    /// The id must be four ASCII characters, hence the space in "fmt ", or the fields after it
    /// shift.
    /// </summary>
    internal sealed record Chunk(string Id, byte[] Body, uint? StatedSize = null);
}
