/*
 * Takes interleaved stereo floats block by block and either encodes them to a WAV stream or
 * gathers them in a growing array, depending on which factory made the recorder. Append also
 * counts frames, and Dispose needs that count to rewrite the file's header, so a file recording is
 * complete only after Dispose.
 */
namespace Cadence.Engine.Audio;

/// <summary>
/// Collects mixed stereo into a 16-bit WAV file or into memory. A file gets a placeholder header
/// first and its real sizes when the recording is finished.
/// </summary>
internal sealed class AudioRecorder : IDisposable
{
    private const int Channels = 2;

    private readonly Stream? _file;
    private readonly int _sampleRate;
    private readonly byte[] _encodeBuffer = new byte[8192];
    private float[] _memory = [];
    private int _memoryCount;
    private long _frames;

    private AudioRecorder(Stream? file, int sampleRate)
    {
        _file = file;
        _sampleRate = sampleRate;
        if (file is not null)
        {
            WavWriter.WriteHeader16(file, sampleRate, Channels, 0);
        }
    }

    public long Frames => _frames;

    /// <summary>
    /// A view of the live array, not a copy: an Append that grows the array leaves an earlier span
    /// on the old one. Empty when recording to a file.
    /// </summary>
    public ReadOnlySpan<float> Samples => _memory.AsSpan(0, _memoryCount);

    public static AudioRecorder ToFile(string path, int sampleRate) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), sampleRate);

    public static AudioRecorder ToMemory(int sampleRate) => new(null, sampleRate);

    public void Append(ReadOnlySpan<float> stereo)
    {
        _frames += stereo.Length / Channels;
        if (_file is null)
        {
            AppendToMemory(stereo);
            return;
        }

        // Two bytes per sample, so 8192 bytes hold 4096 samples, or 2048 stereo frames; longer
        // input takes several passes.
        var perChunk = _encodeBuffer.Length / 2;
        while (!stereo.IsEmpty)
        {
            var count = Math.Min(stereo.Length, perChunk);
            _file.Write(_encodeBuffer, 0, WavWriter.EncodeSamples16(stereo[..count], _encodeBuffer));
            stereo = stereo[count..];
        }
    }

    /// <summary>Writes the final header and closes the file.</summary>
    public void Dispose()
    {
        // A closed stream is no longer writable, so a second Dispose does nothing.
        if (_file is null || !_file.CanWrite)
        {
            return;
        }

        _file.Position = 0;
        WavWriter.WriteHeader16(_file, _sampleRate, Channels, _frames);
        _file.Dispose();
    }

    private void AppendToMemory(ReadOnlySpan<float> stereo)
    {
        if (_memoryCount + stereo.Length > _memory.Length)
        {
            // At least doubles, so many small appends rarely copy: 100 samples onto a full 4096
            // give 8192.
            Array.Resize(ref _memory, Math.Max(_memoryCount + stereo.Length, Math.Max(4096, _memory.Length * 2)));
        }

        stereo.CopyTo(_memory.AsSpan(_memoryCount));
        _memoryCount += stereo.Length;
    }
}
