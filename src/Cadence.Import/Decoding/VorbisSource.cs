/*
 * Hands each call to the NVorbis reader that Open builds, and settles the title and declared
 * length once, in the constructor.
 */
using NVorbis;

namespace Cadence.Import.Decoding;

/// <summary>Streams an Ogg Vorbis file through the managed decoder; its comments give the title.</summary>
internal sealed class VorbisSource : IPcmSource
{
    private readonly VorbisReader _reader;

    private VorbisSource(VorbisReader reader)
    {
        _reader = reader;
        var total = reader.TotalSamples;
        // A total of zero or less becomes null, so the length counts as unknown.
        DeclaredFrames = total > 0 ? total : null;
        var title = reader.Tags?.Title;
        Title = string.IsNullOrWhiteSpace(title) ? null : title.Trim();
    }

    public int Channels => _reader.Channels;

    public int SampleRate => _reader.SampleRate;

    public long? DeclaredFrames { get; }

    public string? Title { get; }

    /// <summary>
    /// The stream stays open after Dispose; closing it is left to the caller.
    /// </summary>
    public static VorbisSource Open(Stream stream) => new(new VorbisReader(stream, closeOnDispose: false));

    /// <summary>
    /// The reader counts single floats: 1024 stereo frames ask for 2048, and the count it returns
    /// is divided back into frames.
    /// </summary>
    public int Read(float[] buffer, int frames) => _reader.ReadSamples(buffer, 0, frames * Channels) / Channels;

    public void Dispose() => _reader.Dispose();
}
