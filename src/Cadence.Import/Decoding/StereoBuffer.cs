namespace Cadence.Import.Decoding;

/// <summary>
/// Collects the decoded song. When the header says how long it is the song goes straight into one
/// array of that size; otherwise into blocks joined at the end. Either way it refuses to grow past
/// the longest song allowed, so a file that lies about its length cannot fill memory.
/// </summary>
internal sealed class StereoBuffer : ISampleSink
{
    private const int BlockFloats = 1 << 20;

    private readonly long _limitFrames;
    private readonly List<float[]> _blocks = [];
    private float[] _current;
    private int _used;
    private long _frames;

    public StereoBuffer(long expectedFrames, long limitFrames)
    {
        _limitFrames = limitFrames;
        _current = new float[expectedFrames > 0 ? 2 * Math.Min(expectedFrames, limitFrames) : BlockFloats];
    }

    public long Frames => _frames;

    /// <summary>Whether more was written than the limit allows; the writing stopped there.</summary>
    public bool Overflowed { get; private set; }

    public void Write(ReadOnlySpan<float> stereo)
    {
        var frames = stereo.Length / 2;
        if (_frames + frames > _limitFrames)
        {
            Overflowed = true;
            return;
        }

        while (stereo.Length > 0)
        {
            if (_used == _current.Length)
            {
                _blocks.Add(_current);
                _current = new float[BlockFloats];
                _used = 0;
            }

            var take = Math.Min(stereo.Length, _current.Length - _used);
            stereo[..take].CopyTo(_current.AsSpan(_used));
            _used += take;
            stereo = stereo[take..];
        }

        _frames += frames;
    }

    /// <summary>The song as one interleaved array; the blocks are let go as they are copied.</summary>
    public float[] ToArray()
    {
        if (_blocks.Count == 0 && _used == _current.Length)
        {
            return _current;
        }

        var result = new float[_frames * 2];
        var at = 0;
        for (var i = 0; i < _blocks.Count; i++)
        {
            _blocks[i].CopyTo(result, at);
            at += _blocks[i].Length;
            _blocks[i] = [];
        }

        Array.Copy(_current, 0, result, at, _used);
        _current = [];
        return result;
    }
}
