/*
 * Feeds the importer files and streams it must turn down and checks the ImportException each one
 * raises. Small bad inputs come from an in-memory table, while long or oversized songs come from
 * GeneratedWavStream, whose BytesRead shows how early the importer gave up. Cancellation is the
 * one case that must end in OperationCanceledException instead. The helpers at the end build noise
 * and patch a WAV header, with fixed seeds so a failure can be repeated.
 */
using Cadence.Import.Tests.Fixtures;

namespace Cadence.Import.Tests;

/// <summary>Bad input is refused with one line that names the file and says what is wrong.</summary>
public sealed class RefusalTests
{
    private const int Rate = 48_000;

    /// <summary>
    /// Each row is a file name, its bytes and a piece of the expected message. The adpcm row lasts
    /// only 1 s, so expecting "cannot read" also shows that the format is judged before the length.
    /// The cut row keeps 48,000 * 4 * 20 = 3,840,000 bytes of a 40 s song, and the header row stops
    /// at byte 30, inside the format chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "letter.mp3", "Dear friend, this is not a song at all."u8.ToArray(), "not an audio file" },
        { "empty.wav", [], "not an audio file" },
        { "random.ogg", Noise(20_000), "not an audio file" },
        { "album.flac", [.. "fLaC"u8, .. Noise(2_000)], "FLAC is not supported yet" },
        { "voice.ogg", [.. "OggS"u8, 0, 2, .. new byte[20], 1, 19, .. "OpusHead"u8, .. new byte[20]], "codec" },
        { "short.wav", WavFile.Write(Signals.Sine(440, 10, Rate), 2, Rate), "too short" },
        { "cut.wav", WavFile.Write(Signals.Sine(440, 40, Rate), 2, Rate)[..(Rate * 4 * 20)], "cut short" },
        { "adpcm.wav", WithFormatTag(WavFile.Write(Signals.Sine(440, 1, Rate), 2, Rate), 2), "cannot read" },
        { "header.wav", WavFile.Write(Signals.Sine(440, 1, Rate), 2, Rate)[..30], "damaged" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_in_one_line_naming_it(string name, byte[] bytes, string reason)
    {
        using var stream = new MemoryStream(bytes);

        var error = Assert.Throws<ImportException>(() => SongImporter.Import(stream, name, new ImportOptions(), null, CancellationToken.None));

        Assert.StartsWith(name, error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [EncoderFact("oggenc")]
    public void A_damaged_ogg_vorbis_file_is_refused_naming_it()
    {
        var ogg = Encoders.Vorbis(WavFile.Write(Signals.Sine(440, 1, Rate), 2, Rate));
        // Keep the identification page but scramble the setup header that follows it.
        var random = new Random(5);
        // The first 120 bytes stay intact so the file still passes as Ogg Vorbis and fails deeper
        // in the decoder. The fixed seed scrambles the same way on each run, and Math.Min covers
        // an encoder output shorter than 3,000 bytes.
        for (var i = 120; i < Math.Min(ogg.Length, 3000); i++)
        {
            ogg[i] = (byte)random.Next(256);
        }

        using var stream = new MemoryStream(ogg);

        var error = Assert.Throws<ImportException>(() => SongImporter.Import(stream, "broken.ogg", new ImportOptions(), null, CancellationToken.None));

        Assert.StartsWith("broken.ogg", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_song_whose_header_declares_over_fifteen_minutes_is_refused_before_its_audio_is_read()
    {
        using var stream = new GeneratedWavStream(16L * 60 * Rate);

        var error = Assert.Throws<ImportException>(() => SongImporter.Import(stream, "long.wav", new ImportOptions(), null, CancellationToken.None));

        Assert.Contains("too long", error.Message, StringComparison.Ordinal);
        // Sixteen minutes of sound is over 184 million bytes, so staying under 4,096 means only
        // the header was looked at.
        Assert.True(stream.BytesRead < 4096, $"{stream.BytesRead} bytes were read");
    }

    [Fact]
    public void A_song_that_does_not_declare_its_length_is_stopped_while_decoding_once_past_fifteen_minutes()
    {
        // The largest 32-bit size stands for an unknown length, so the header gives the importer
        // nothing to refuse and it has to count while decoding.
        using var stream = new GeneratedWavStream(16L * 60 * Rate, declaredDataBytes: uint.MaxValue);

        var error = Assert.Throws<ImportException>(() => SongImporter.Import(stream, "endless.wav", new ImportOptions(), null, CancellationToken.None));

        Assert.Contains("too long", error.Message, StringComparison.Ordinal);
        // Fifteen minutes is 172,800,000 bytes at four bytes a frame; 15.2 leaves 12 s of room for
        // buffering, yet stays below the full 16 minutes.
        Assert.True(stream.BytesRead < 15.2 * 60 * Rate * 4, $"{stream.BytesRead} bytes were read");
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_by_its_length_unread()
    {
        // Only the reported length is over the limit, by one byte; the stream itself holds 1,000
        // frames.
        using var stream = new GeneratedWavStream(1000, reportedLength: SongImporter.MaxFileBytes + 1);

        var error = Assert.Throws<ImportException>(() => SongImporter.Import(stream, "huge.wav", new ImportOptions(), null, CancellationToken.None));

        Assert.Contains("too large", error.Message, StringComparison.Ordinal);
        Assert.Equal(0, stream.BytesRead);
    }

    [Fact]
    public void A_path_to_a_huge_file_is_refused_by_its_length_unread()
    {
        var path = Path.Combine(Path.GetTempPath(), $"cadence-import-{Guid.NewGuid():N}.wav");
        try
        {
            // The file must be closed before the import opens it, since File.Create does not share
            // its handle.
            using (var file = File.Create(path))
            {
                file.SetLength(SongImporter.MaxFileBytes + 1);   // sparse: nothing is written
            }

            var error = Assert.Throws<ImportException>(() => SongImporter.Import(path, new ImportOptions(), null, CancellationToken.None));

            Assert.Contains("too large", error.Message, StringComparison.Ordinal);
            Assert.StartsWith(Path.GetFileName(path), error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_cancelled_import_stops()
    {
        using var stream = new GeneratedWavStream(60L * Rate);
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();

        // ThrowsAny also accepts derived types such as TaskCanceledException, which Throws would
        // reject.
        Assert.ThrowsAny<OperationCanceledException>(() => SongImporter.Import(stream, "song.wav", new ImportOptions(), null, cancel.Token));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void Stars_outside_one_to_five_are_refused(int stars)
    {
        // A 60 s song is long enough to import, so the stars are the only thing left to refuse.
        using var stream = new GeneratedWavStream(60L * Rate);

        var error = Assert.Throws<ImportException>(() => SongImporter.Import(stream, "song.wav", new ImportOptions(Stars: stars), null, CancellationToken.None));

        Assert.Contains("Stars", error.Message, StringComparison.Ordinal);
    }

    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        new Random(11).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Overwrites the format tag in place, low byte first, and returns the same array. Offset 20
    /// holds only when the format chunk comes first: 12 bytes of RIFF header plus 8 of chunk
    /// header. Tag 2 becomes the bytes 2, 0.
    /// </summary>
    private static byte[] WithFormatTag(byte[] wav, ushort tag)
    {
        wav[20] = (byte)tag;
        wav[21] = (byte)(tag >> 8);
        return wav;
    }
}
