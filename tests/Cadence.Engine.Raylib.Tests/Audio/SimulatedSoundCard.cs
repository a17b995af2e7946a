using System.Diagnostics;
using Cadence.Engine.Audio;

namespace Cadence.Engine.Raylib.Tests.Audio;

/// <summary>
/// A sound card with its own converter clock, driven through the output's feed on a simulated
/// timeline. The converter plays what it is handed in order at its own rate and asks for more when
/// the audio it still holds drops to one period; a callback that comes late (or not at all) lets it
/// run dry, and the next audio plays that much later. It knows what the listener hears at any moment,
/// which is the truth the game's music is checked against.
/// </summary>
internal sealed class SimulatedSoundCard
{
    public const int PeriodFrames = 360;

    private readonly DeviceFeed _feed;
    private readonly SoftwareMixer _mixer;
    private readonly double _rate;
    private readonly float[] _buffer = new float[PeriodFrames * 2];
    private readonly List<(double Start, double End, double EndSeconds)> _played = [];
    private double _converterFreeAt;

    /// <param name="rateError">How far the converter runs off its nominal rate: 0.001 is 0.1 % fast.</param>
    public SimulatedSoundCard(DeviceFeed feed, SoftwareMixer mixer, double rateError, double firstCallbackAt)
    {
        _feed = feed;
        _mixer = mixer;
        _rate = mixer.SampleRate * (1 + rateError);
        NextCallbackAt = firstCallbackAt;
        _converterFreeAt = firstCallbackAt;
    }

    /// <summary>Seconds (on the simulated clock) at which the device will next call back.</summary>
    public double NextCallbackAt { get; private set; }

    /// <summary>Callbacks made so far.</summary>
    public int Callbacks { get; private set; }

    /// <summary>Makes the callback due now, then schedules the next one <paramref name="lateBy"/> seconds after the device wants it.</summary>
    public void CallBack(double lateBy)
    {
        var now = NextCallbackAt;
        _feed.Fill(_buffer, PeriodFrames, (long)Math.Round(now * Stopwatch.Frequency));
        var start = Math.Max(_converterFreeAt, now);
        var end = start + (PeriodFrames / _rate);
        _played.Add((start, end, _mixer.MixedMusic.Seconds));
        _converterFreeAt = end;
        Callbacks++;

        // It wants more when one period is left to play.
        NextCallbackAt = Math.Max(now, end - (PeriodFrames / _rate)) + lateBy;
    }

    /// <summary>Seconds into the song the listener hears at <paramref name="time"/>; null while the converter plays nothing.</summary>
    public double? HeardAt(double time)
    {
        for (var i = _played.Count - 1; i >= 0 && i >= _played.Count - 64; i--)
        {
            var (start, end, endSeconds) = _played[i];
            if (time >= start && time < end)
            {
                // The converter plays the mix at its own rate: a mixed second lasts 1/(1 + error) of a real one.
                return endSeconds - ((end - time) * _rate / _mixer.SampleRate);
            }
        }

        return null;
    }
}
