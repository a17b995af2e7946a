using Cadence.Engine;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay.Level;
using Cadence.Game.Menus;

namespace Cadence.Play;

/// <summary>
/// A player made of code for the calibration screen, read in the input stage like the touch area
/// and the keys: it listens to the clicks as heard and taps every measured beat <see cref="BiasMs"/>
/// late (a human also off by a seeded normal error of <see cref="Autoplayer.HumanErrorSeconds"/>),
/// on the frame nearest that moment.
/// </summary>
public sealed class CalibrationAutoplayer : IFrameStep
{
    private readonly AutoplayMode _mode;
    private readonly RandomSource _random;
    private int _beat;
    private double _error;

    /// <param name="mode">Perfect taps on the bias alone, human adds the timing error, miss never taps.</param>
    /// <param name="biasMs">How late (positive) or early (negative) this player taps, in milliseconds.</param>
    /// <param name="seed">Seed of the human player's timing errors.</param>
    public CalibrationAutoplayer(AutoplayMode mode, double biasMs, int seed)
    {
        _mode = mode;
        BiasMs = biasMs;
        _random = new RandomSource(seed);
        _error = NextError();
    }

    public double BiasMs { get; }

    /// <summary>The screen being tapped on: set once it is open.</summary>
    public CalibrationPanel? Screen { get; set; }

    /// <summary>Taps broadcast so far.</summary>
    public int Taps { get; private set; }

    public void Step()
    {
        if (_mode == AutoplayMode.Miss || Screen is not { Phase: CalibrationPhase.Clicking } screen || screen.HeardSeconds is not { } heard)
        {
            return;
        }

        if (_beat >= ClickTrack.MeasuredBeats)
        {
            return;
        }

        var target = ClickTrack.BeatAt(ClickTrack.CountInBeats + _beat) + (BiasMs / 1000.0) + _error;
        if (target - heard > Time.DeltaTime * 0.5)
        {
            return;
        }

        _beat++;
        _error = NextError();
        Taps++;
        EventCenter.Broadcast(GameEvent.OnGamePointerDown);
        EventCenter.Broadcast(GameEvent.OnGamePointerUp);
    }

    /// <summary>The next tap's error in seconds: zero unless human, then normal (Box–Muller).</summary>
    private double NextError()
    {
        if (_mode != AutoplayMode.Human)
        {
            return 0;
        }

        var u1 = 1.0 - _random.Range(0f, 0.999_999f);
        var u2 = _random.Value;
        return Autoplayer.HumanErrorSeconds * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
    }
}
