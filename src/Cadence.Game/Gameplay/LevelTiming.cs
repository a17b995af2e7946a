using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Gameplay;

/// <summary>
/// How the current or last level's taps were timed, kept by the game's context so that the result
/// screen still reads it once the level screen has gone. The level resets it when it starts and
/// adds every graded tap and every miss; each graded tap is also broadcast as
/// <see cref="Frame.GameEvent.OnTapJudged"/>.
/// </summary>
public sealed class LevelTiming
{
    /// <summary>The running game's record.</summary>
    public static LevelTiming Current => GameContext.Current.Get<LevelTiming>();

    /// <summary>Counts, accuracy, longest combo, mean, spread and histogram of the run.</summary>
    public TimingBreakdown Breakdown { get; } = new();

    /// <summary>The run's last graded tap; null before the first.</summary>
    public TapJudgement? LastTap { get; private set; }

    /// <summary>A new run judged with <paramref name="windows"/>.</summary>
    public void Reset(GradeWindows windows)
    {
        Breakdown.Reset(windows);
        LastTap = null;
    }

    public void Tap(TapJudgement tap, int combo)
    {
        Breakdown.Tap(tap, combo);
        LastTap = tap;
    }

    public void Miss() => Breakdown.Miss();
}
