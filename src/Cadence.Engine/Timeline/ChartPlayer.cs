using Cadence.Engine.Scenes;

namespace Cadence.Engine.Timeline;

/// <summary>
/// Plays one track of a chart against a clock of its own and reports each event as its start time
/// is passed. The clock advances by the frame delta while playing, so a level that schedules against
/// the player keeps its own time; set <see cref="PositionSource"/> to follow something else instead,
/// such as the music's playback position.
/// </summary>
public sealed class ChartPlayer : Component
{
    private Chart? _chart;
    private string? _trackId;
    private ChartEvent[] _events = [];
    private int _sampleRate = 1;
    private int _nextIndex;
    private double _position;
    private float _volume = 1f;
    private long _playFrame = -1;
    private int _generation;

    /// <summary>Raised for every event whose start the position passes, in track order, once per play.</summary>
    public event Action<ChartEvent>? EventReached;

    /// <summary>The chart to play. Changing it stops the player.</summary>
    public Chart? Chart
    {
        get => _chart;
        set
        {
            if (!ReferenceEquals(_chart, value))
            {
                Stop();
                _chart = value;
            }
        }
    }

    /// <summary>The id of the track to play, looked up in <see cref="Chart"/> when play starts. Changing it stops the player.</summary>
    public string? TrackId
    {
        get => _trackId;
        set
        {
            if (!string.Equals(_trackId, value, StringComparison.Ordinal))
            {
                Stop();
                _trackId = value;
            }
        }
    }

    /// <summary>Seconds into the song at which <see cref="Play"/> begins; events that start earlier are skipped.</summary>
    public double StartPosition { get; set; }

    /// <summary>When set, the position is read from here every frame instead of being advanced by the frame delta.</summary>
    public Func<double>? PositionSource { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Pause"/> or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True between <see cref="Pause"/> and <see cref="Resume"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the song, from the player's own clock (or from <see cref="PositionSource"/>).</summary>
    public double Position => _position;

    /// <summary>The player's output volume, 0 to 1, for whatever plays the song's audio.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The index in the track of the next event to be reported.</summary>
    public int NextEventIndex => _nextIndex;

    /// <summary>Starts the track from <see cref="StartPosition"/>, from the beginning again if it was already playing.</summary>
    public void Play()
    {
        var chart = _chart ?? throw new InvalidOperationException("The chart player has no chart to play.");
        var id = _trackId ?? throw new InvalidOperationException("The chart player has no track id.");
        var track = chart.GetTrack(id)
            ?? throw new InvalidOperationException($"The chart has no track '{id}'.");

        _generation++;
        _events = track.EventArray;
        _sampleRate = chart.SampleRate;
        _position = StartPosition;
        _nextIndex = FirstIndexAtOrAfter(StartPosition);
        IsPlaying = true;
        IsPaused = false;
        MarkStarted();
    }

    /// <summary>Freezes the position; no events are reported until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    /// <summary>Continues from where <see cref="Pause"/> froze the position.</summary>
    public void Resume()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
            MarkStarted();
        }
    }

    /// <summary>Stops and rewinds: the position goes back to 0 and the next play reports events afresh.</summary>
    public void Stop()
    {
        _generation++;
        IsPlaying = false;
        IsPaused = false;
        _position = 0;
        _nextIndex = 0;
        _events = [];
    }

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        var source = PositionSource;
        if (source is not null)
        {
            _position = source();
        }
        else if (Time.FrameCount != _playFrame)
        {
            // A play started earlier in this frame has not lived through this frame's delta yet.
            _position += Time.DeltaTime;
        }

        RaiseDueEvents();
    }

    private void RaiseDueEvents()
    {
        var generation = _generation;
        var events = _events;
        while (_nextIndex < events.Length && StartSeconds(events[_nextIndex]) <= _position)
        {
            var due = events[_nextIndex];
            _nextIndex++;
            EventReached?.Invoke(due);

            // A listener may pause, stop or restart the player; what it asked for wins.
            if (!IsPlaying || generation != _generation)
            {
                return;
            }
        }
    }

    private void MarkStarted() => _playFrame = IsAttached ? Time.FrameCount : -1;

    private double StartSeconds(ChartEvent chartEvent) => chartEvent.StartSample / (double)_sampleRate;

    private int FirstIndexAtOrAfter(double seconds)
    {
        // Binary search for the first event that does not start before the given time.
        int low = 0, high = _events.Length;
        while (low < high)
        {
            var middle = low + ((high - low) / 2);
            if (StartSeconds(_events[middle]) < seconds)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }
}
