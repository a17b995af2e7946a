using NLayer;

namespace Cadence.Import.Decoding;

/// <summary>
/// Streams an MP3 through the managed decoder. The title comes from the ID3 tag, read first. MP3s
/// declare no length, so a long one is only stopped while it decodes.
/// </summary>
internal sealed class Mp3Source : IPcmSource
{
    private readonly MpegFile _file;

    private Mp3Source(MpegFile file, string? title)
    {
        _file = file;
        Title = title;
    }

    public int Channels => _file.Channels;

    public int SampleRate => _file.SampleRate;

    public long? DeclaredFrames => null;

    public string? Title { get; }

    public static Mp3Source Open(Stream stream)
    {
        var start = stream.Position;
        var (_, title) = Id3Tag.Read(stream);
        stream.Position = start;
        return new Mp3Source(new MpegFile(stream), title);
    }

    public int Read(float[] buffer, int frames) => _file.ReadSamples(buffer, 0, frames * Channels) / Channels;

    public void Dispose() => _file.Dispose();
}
