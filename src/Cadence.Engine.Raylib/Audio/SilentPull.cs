using Cadence.Engine.Audio;

namespace Cadence.Engine.Raylib;

/// <summary>
/// Stands in for a missing sound card: each frame it mixes, into a scratch buffer that nobody hears,
/// as many frames as the game's unscaled clock moved on (real time, in a window). The game's audio commands therefore keep being applied and
/// freed instead of piling up in the mixer's queue, and the music position moves on with real time just as
/// it would on a device, so anything timed against the music still works silently.
/// </summary>
internal sealed class SilentPull
{
    private const int BlockFrames = 1024;

    private readonly float[] _block = new float[BlockFrames * 2];
    private readonly SoftwareMixer _mixer;
    private readonly double _startTime;
    private long _framesPulled;

    /// <param name="now">Unscaled seconds at the start, on the clock later passed to <see cref="Pull"/>.</param>
    public SilentPull(SoftwareMixer mixer, double now)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        _mixer = mixer;
        _startTime = now;
    }

    public long FramesPulled => _framesPulled;

    /// <summary>Nothing is queued ahead of a listener who hears nothing: where the mix has reached, plus the time since.</summary>
    public bool TryGetHeardMusicPosition(SoundHandle music, double now, out double seconds)
    {
        var mixed = _mixer.MixedMusic;
        seconds = 0;
        if (!mixed.IsPlayingAs(music))
        {
            return false;
        }

        seconds = mixed.Seconds + (now - (_startTime + (_framesPulled / (double)_mixer.SampleRate)));
        return true;
    }

    /// <summary>Mixes and discards the frames due by unscaled time <paramref name="now"/>.</summary>
    public void Pull(double now)
    {
        var target = (long)Math.Round((now - _startTime) * _mixer.SampleRate, MidpointRounding.AwayFromZero);
        var due = target - _framesPulled;
        while (due > 0)
        {
            var frames = (int)Math.Min(due, BlockFrames);
            _mixer.Mix(_block, frames, _startTime + (_framesPulled / (double)_mixer.SampleRate));
            _framesPulled += frames;
            due -= frames;
        }
    }
}
