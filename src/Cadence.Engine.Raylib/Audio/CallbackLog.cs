using System.Diagnostics;

namespace Cadence.Engine.Raylib;

/// <summary>
/// When the audio device woke up and how many frames it took, kept in a fixed ring so recording never
/// allocates on the device's thread. The window library may hand one wake-up's request over in
/// several back-to-back callbacks (at most 512 frames each), so callbacks that follow each other
/// within a millisecond count as one period of the device. One thread records; the game thread
/// summarises.
/// </summary>
internal sealed class CallbackLog
{
    /// <summary>Device periods remembered: several seconds at the usual periods.</summary>
    public const int Capacity = 1024;

    // The writer may be overwriting the oldest entries while the game thread reads; a summary leaves
    // these out so it never mixes a fresh entry into an old window.
    private const int WriterMargin = 64;

    private static readonly long s_sameWakeUpTicks = Stopwatch.Frequency / 1000;

    private readonly int _sampleRate;
    private readonly long[] _starts = new long[Capacity];
    private readonly int[] _frames = new int[Capacity];
    private readonly double[] _queuedAtWakeUp = new double[Capacity];

    // Summaries run on the game thread only, so their scratch space is made once.
    private readonly double[] _scratchPeriods = new double[Capacity];
    private readonly double[] _scratchLeads = new double[Capacity];
    private readonly int[] _scratchFrames = new int[Capacity];

    private long _callbacks;
    private long _periods;
    private long _framesTotal;
    private long _firstStart;
    private long _lastCallback;
    private int _periodFrames;
    private long _underrunGuesses;

    // Real time in which the device had nothing left to play: it does not move the speaker on, so it
    // is left out of the time the queue is measured against.
    private long _starvedTicks;

    // A converter whose crystal runs a little off its nominal rate drains the queue a little faster or
    // slower than the frames handed over say, and the error grows with every second played. The queue
    // counted at the nominal rate is fitted against the time played; its slope is how far off the
    // device runs, and is taken out of every later figure.
    private readonly DeviceRateFit _rate = new();

    public CallbackLog(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _sampleRate = sampleRate;
    }

    public long Callbacks => Volatile.Read(ref _callbacks);

    /// <summary>Stopwatch ticks between the first and the latest callback.</summary>
    public long SpanTicks => Callbacks == 0 ? 0 : Volatile.Read(ref _lastCallback) - Volatile.Read(ref _firstStart);

    /// <summary>
    /// Notes one callback asking for <paramref name="frames"/> frames at Stopwatch time <paramref name="timestamp"/>;
    /// returns the seconds of audio still queued ahead of them, after which their first frame is heard.
    /// </summary>
    public double Record(int frames, long timestamp)
    {
        var periods = _periods;
        double queued;
        if (periods > 0 && timestamp - _lastCallback <= s_sameWakeUpTicks)
        {
            var last = (int)((periods - 1) % Capacity);
            queued = _queuedAtWakeUp[last] + (_periodFrames / (double)_sampleRate) - Seconds(timestamp - _starts[last]);
            _frames[last] += frames;
            _periodFrames += frames;
        }
        else
        {
            if (periods == 0)
            {
                Volatile.Write(ref _firstStart, timestamp);
            }
            else if (timestamp - _starts[(int)((periods - 1) % Capacity)] > UnderrunGap(_periodFrames))
            {
                // Twice as long as the last period's audio lasts: the device had most likely played it all and waited.
                Volatile.Write(ref _underrunGuesses, _underrunGuesses + 1);
            }

            var slot = (int)(periods % Capacity);
            _starts[slot] = timestamp;
            _frames[slot] = frames;
            queued = QueuedAt(timestamp);
            _queuedAtWakeUp[slot] = queued;
            _periodFrames = frames;
            Volatile.Write(ref _periods, periods + 1);
        }

        _framesTotal += frames;
        Volatile.Write(ref _lastCallback, timestamp);
        Volatile.Write(ref _callbacks, _callbacks + 1);
        return Math.Max(0, queued);
    }

    /// <summary>Medians and extremes over the periods still in the ring. Game thread only.</summary>
    public AudioOutputStatistics Summarize(long faults)
    {
        var callbacks = Callbacks;

        // The latest period may still be growing, so it is left out.
        var complete = Volatile.Read(ref _periods) - 1;
        var window = (int)Math.Clamp(complete, 0, Capacity - WriterMargin);
        var underruns = Volatile.Read(ref _underrunGuesses);
        if (window == 0)
        {
            return new AudioOutputStatistics(callbacks, Math.Max(0, complete), 0, 0, 0, underruns, 0, faults);
        }

        var start = complete - window;
        var periods = 0;
        var maxPeriod = 0.0;
        for (var i = 0; i < window; i++)
        {
            var slot = (int)((start + i) % Capacity);
            _scratchFrames[i] = _frames[slot];

            // What is queued between the mix and the speaker once this period's audio is in.
            _scratchLeads[i] = _queuedAtWakeUp[slot] + (_frames[slot] / (double)_sampleRate);

            if (start + i > 0)
            {
                var previous = (int)((start + i - 1) % Capacity);
                var period = Seconds(_starts[slot] - _starts[previous]) * 1000;
                _scratchPeriods[periods++] = period;
                maxPeriod = Math.Max(maxPeriod, period);
            }
        }

        return new AudioOutputStatistics(
            callbacks,
            complete,
            Median(_scratchPeriods.AsSpan(0, periods)),
            maxPeriod,
            MedianFrames(_scratchFrames.AsSpan(0, window)),
            underruns,
            Math.Max(0, Median(_scratchLeads.AsSpan(0, window)) * 1000),
            faults);
    }

    /// <summary>
    /// Seconds of audio still queued when the device wakes at <paramref name="timestamp"/>: what was
    /// handed over beyond the time it has been playing. Less than nothing means it ran dry and waited,
    /// and that wait is taken out from then on, so one underrun does not spoil every later figure.
    /// </summary>
    private double QueuedAt(long timestamp)
    {
        var playing = Seconds(timestamp - _firstStart - _starvedTicks);
        var atNominalRate = (_framesTotal / (double)_sampleRate) - playing;
        var queued = atNominalRate - (_rate.Slope * playing);
        if (queued < 0)
        {
            // The time that leaves the queue empty, not below, is the time it sat starved.
            var starved = -queued / (1 + _rate.Slope);
            _starvedTicks += (long)Math.Round(starved * Stopwatch.Frequency);
            playing -= starved;
            atNominalRate += starved;
            queued = 0;
        }

        _rate.Add(playing, atNominalRate);
        return queued;
    }

    /// <summary>How far the device's converter runs off its nominal rate, as measured so far: 0.001 is 0.1 % fast.</summary>
    public double RateError => _rate.Slope;

    private long UnderrunGap(int frames) => 2 * frames * Stopwatch.Frequency / _sampleRate;

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    private static double Median(Span<double> values)
    {
        if (values.IsEmpty)
        {
            return 0;
        }

        values.Sort();
        var mid = values.Length / 2;
        return values.Length % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    private static int MedianFrames(Span<int> values)
    {
        values.Sort();
        return values[values.Length / 2];
    }
}
