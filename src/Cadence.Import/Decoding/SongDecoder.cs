/*
 * Turns a stream into stereo samples at a chosen rate, or throws an ImportException that says why
 * the song is refused. Open picks a decoder by the sniffed format, Decode pulls blocks from it,
 * and Split separates them into left and right, which reach the StereoBuffer directly or through a
 * Resampler. The resampler must be flushed after the last block and before the length is measured.
 * CheckLength runs on the declared length, if there is one, and again on the decoded one.
 */
namespace Cadence.Import.Decoding;

/// <summary>
/// Decodes a whole file to stereo at the game's rate, block by block: the rate converted with a
/// band-limited filter, mono spread to both sides, extra channels left out. Length limits are
/// checked on the header where it declares one, and again while decoding.
/// </summary>
internal static class SongDecoder
{
    private const int BlockFrames = 8192;

    /// <summary>Decoding goes on this far past the longest song, so one just over the limit is told apart from one far over it.</summary>
    private const double MarginSeconds = 1;

    public static float[] Decode(Stream stream, string fileName, int outRate, Action<double>? progress, CancellationToken cancellation, out string? title) =>
        Decode(stream, fileName, outRate, progress, SongImporter.MinSeconds, cancellation, out title);

    /// <param name="minSeconds">The shortest song accepted; a test of the decoders alone may ask for less.</param>
    internal static float[] Decode(Stream stream, string fileName, int outRate, Action<double>? progress, double minSeconds, CancellationToken cancellation, out string? title)
    {
        using var source = Open(stream, fileName);
        title = source.Title;
        // Both values serve as divisors or buffer sizes further down, so zero or less has to stop
        // here.
        if (source.Channels <= 0 || source.SampleRate <= 0)
        {
            throw new ImportException($"{fileName} is damaged: it says it has {source.Channels} channels at {source.SampleRate} Hz");
        }

        if (source.DeclaredFrames is { } declared)
        {
            CheckLength(fileName, declared / (double)source.SampleRate, minSeconds);
        }

        var resampler = source.SampleRate == outRate ? null : new Resampler(source.SampleRate, outRate);
        // Counted in output frames: 441,000 declared at 44.1 kHz become 480,000 at 48 kHz. Zero
        // stands for a length the header does not give.
        var expected = source.DeclaredFrames is { } frames ? resampler?.OutputFrames(frames) ?? frames : 0;
        var sink = new StereoBuffer(expected, (long)((SongImporter.MaxSeconds + MarginSeconds) * outRate));
        var block = new float[BlockFrames * source.Channels];
        var left = new float[BlockFrames];
        var right = new float[BlockFrames];
        var interleaved = new float[BlockFrames * 2];
        // Zero means there is no length to measure progress by; an empty seekable stream counts as
        // 1.
        var length = stream.CanSeek ? Math.Max(1, stream.Length) : 0;
        while (!sink.Overflowed)
        {
            cancellation.ThrowIfCancellationRequested();
            int read;
            // What a decoder throws on bad data becomes an ImportException naming the file;
            // cancellation, lack of memory and import errors pass through unchanged.
            try
            {
                read = source.Read(block, BlockFrames);
            }
            catch (Exception e) when (e is not (OperationCanceledException or ImportException or OutOfMemoryException))
            {
                throw new ImportException($"{fileName} is damaged and cannot be decoded ({e.Message.Split('\n')[0].Trim()})", e);
            }

            if (read == 0)
            {
                break;
            }

            Split(block, read, source.Channels, left, right);
            if (resampler is null)
            {
                for (var i = 0; i < read; i++)
                {
                    interleaved[2 * i] = left[i];
                    interleaved[(2 * i) + 1] = right[i];
                }

                // A short block leaves older samples in the rest of the array, so only the part
                // just filled is written.
                sink.Write(interleaved.AsSpan(0, 2 * read));
            }
            else
            {
                resampler.Push(left.AsSpan(0, read), right.AsSpan(0, read), sink);
            }

            if (length > 0)
            {
                // Measured in bytes, so it also works for an MP3, which declares no frame count.
                progress?.Invoke(Math.Clamp(stream.Position / (double)length, 0, 1));
            }
        }

        // The resampler holds back output that needs later input, 26 frames of it when the rate
        // goes up; without the flush the song would lose its tail.
        resampler?.Flush(sink);
        // After an overflow the loop has stopped early and the frame count is not the song's
        // length; infinity makes CheckLength report it as too long.
        CheckLength(fileName, sink.Overflowed ? double.PositiveInfinity : sink.Frames / (double)outRate, minSeconds);
        return sink.ToArray();
    }

    private static void CheckLength(string fileName, double seconds, double minSeconds)
    {
        if (seconds < minSeconds)
        {
            throw new ImportException($"{fileName} is too short to make a song of ({seconds:0.#} s; songs need at least {minSeconds:0} s)");
        }

        // The margin is allowed here, so a song half a second over the limit still passes.
        if (seconds > SongImporter.MaxSeconds + MarginSeconds)
        {
            var said = double.IsPositiveInfinity(seconds) ? "more than 15 minutes" : $"{seconds / 60:0.#} minutes";
            throw new ImportException($"{fileName} is too long to import ({said}; the most is {SongImporter.MaxSeconds / 60:0} minutes)");
        }
    }

    /// <summary>
    /// Sniff puts the position back, so the decoder starts on the same first byte. An
    /// ImportException thrown in the switch gets past the catch unwrapped.
    /// </summary>
    private static IPcmSource Open(Stream stream, string fileName)
    {
        var kind = AudioSniffer.Sniff(stream);
        try
        {
            return kind switch
            {
                AudioKind.Wav => WavSource.Open(stream, fileName),
                AudioKind.Vorbis => VorbisSource.Open(stream),
                AudioKind.Mp3 => Mp3Source.Open(stream),
                AudioKind.Flac => throw new ImportException($"{fileName}: FLAC is not supported yet; convert it to WAV, Ogg Vorbis or MP3 and import that"),
                AudioKind.OggOther => throw new ImportException($"{fileName} is an Ogg file with a codec this game cannot read; convert it to Ogg Vorbis, WAV or MP3"),
                AudioKind.Rf64 => throw new ImportException($"{fileName} is an RF64 file, which this game cannot read; save it as a plain WAV, Ogg Vorbis or MP3"),
                _ => throw new ImportException($"{fileName} is not an audio file this game can read (WAV, Ogg Vorbis or MP3)"),
            };
        }
        catch (Exception e) when (e is not (ImportException or OperationCanceledException or OutOfMemoryException))
        {
            throw new ImportException($"{fileName} is damaged and cannot be decoded ({e.Message.Split('\n')[0].Trim()})", e);
        }
    }

    /// <summary>
    /// Keeps the first two interleaved channels, or copies a single one to both sides. Entries from
    /// index frames on keep their old values.
    /// </summary>
    private static void Split(float[] block, int frames, int channels, float[] left, float[] right)
    {
        if (channels == 1)
        {
            Array.Copy(block, left, frames);
            Array.Copy(block, right, frames);
            return;
        }

        for (var i = 0; i < frames; i++)
        {
            left[i] = block[i * channels];
            right[i] = block[(i * channels) + 1];
        }
    }
}
