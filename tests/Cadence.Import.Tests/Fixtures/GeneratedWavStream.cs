namespace Cadence.Import.Tests.Fixtures;

/// <summary>
/// A seekable WAV of any length whose audio (16-bit stereo at 48 kHz, a quiet tone) is made as it is
/// read, so a test can offer a song of many minutes without a file of that size.
/// </summary>
internal sealed class GeneratedWavStream : Stream
{
    private readonly byte[] _header;
    private readonly long _length;
    private long _position;

    /// <param name="frames">Frames of audio actually there.</param>
    /// <param name="declaredDataBytes">What the data chunk says it holds; all ones for "unknown".</param>
    public GeneratedWavStream(long frames, long? declaredDataBytes = null, long? reportedLength = null)
    {
        using var header = new MemoryStream();
        WavFile.WriteHeader(header, 2, 48_000, 16, false, false, declaredDataBytes ?? (frames * 4));
        _header = header.ToArray();
        _length = reportedLength ?? (_header.Length + (frames * 4));
    }

    public long BytesRead { get; private set; }

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => _length;

    public override long Position
    {
        get => _position;
        set => _position = Math.Clamp(value, 0, _length);
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        var n = (int)Math.Min(count, _length - _position);
        for (var i = 0; i < n; i++)
        {
            buffer[offset + i] = ByteAt(_position + i);
        }

        _position += n;
        BytesRead += n;
        return n;
    }

    public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => _position + offset,
        _ => _length + offset,
    };

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    private byte ByteAt(long at)
    {
        if (at < _header.Length)
        {
            return _header[at];
        }

        var index = at - _header.Length;
        var frame = index / 4;
        var sample = (short)(3000 * Math.Sin(2 * Math.PI * 220 * frame / 48_000.0));
        return (index & 1) == 0 ? (byte)sample : (byte)(sample >> 8);
    }
}
