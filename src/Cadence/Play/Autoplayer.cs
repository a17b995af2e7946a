using Cadence.Engine;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Events;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Gameplay.Level;

namespace Cadence.Play;

/// <summary>
/// A player made of code, read in the input stage like the touch area and the keys: it taps the
/// level's notes by where they are, presses the guide's button, and, when told, pauses or taps a
/// forbidden note at a moment of the level's clock. On the fail screen it gives up, unless told to
/// leave that screen to the person at the window (who may revive, and then it plays on). Nothing it does
/// per frame allocates; only its rare button presses make an event.
/// </summary>
public sealed class Autoplayer : IFrameStep
{
    /// <summary>Standard deviation of the human player's timing error, in seconds.</summary>
    public const float HumanErrorSeconds = 0.025f;

    /// <summary>How long the pause screen stays before the player goes back into the level.</summary>
    public const float PauseSeconds = 2f;

    /// <summary>How long the player looks at the fail screen before giving up.</summary>
    public const float FailScreenSeconds = 2f;

    // Two regular notes of a chart are never closer than 250 ms, so an arrival this close to the
    // last one handled is that same note seen again.
    private const float SameNoteSeconds = 0.125f;

    // Half the Perfect window, in seconds of note travel.
    private const float PerfectSeconds = HitWindows.PerfectReach / NoteSpeed.UnitsPerSecond;

    private readonly AutoplayMode? _mode;
    private readonly RandomSource _random;
    private readonly float? _pauseAt;
    private readonly float? _failAt;
    private readonly bool _stayOnFailScreen;
    private GamePanel? _level;
    private float _lastHandledArrival = float.NegativeInfinity;

    private float _error;
    private int _chartIndex;
    private bool _paused;
    private bool _failTapped;
    private float _pauseScreenSeconds;
    private float _failScreenSeconds;
    private bool _resumed;

    /// <param name="mode">How to tap; null taps nothing (a person plays) but still obeys the pause and fail moments.</param>
    /// <param name="seed">Seed of the human player's timing errors.</param>
    /// <param name="pauseAt">Level clock at which to press the pause button once, resuming <see cref="PauseSeconds"/> later.</param>
    /// <param name="failAt">Level clock from which to tap the next forbidden note.</param>
    /// <param name="stayOnFailScreen">Leave the fail screen to the person at the window instead of giving up.</param>
    public Autoplayer(AutoplayMode? mode, int seed, float? pauseAt = null, float? failAt = null, bool stayOnFailScreen = false)
    {
        _stayOnFailScreen = stayOnFailScreen;
        _mode = mode;
        _random = new RandomSource(seed);
        _pauseAt = pauseAt;
        _failAt = failAt;
        _error = NextError();
    }

    /// <summary>The level being played: set once it is open.</summary>
    public GamePanel? Level
    {
        get => _level;
        set => _level = value;
    }

    /// <summary>Taps the autoplayer broadcast; forbidden ones included.</summary>
    public int Taps { get; private set; }

    /// <summary>Whether it has pressed the fail screen's give-up button.</summary>
    public bool GaveUp { get; private set; }

    public void Step()
    {
        if (_level is not { } level || OnFailScreen() || level.hasEnded)
        {
            return;
        }

        if (_mode is not null && level.IsGuideShown)
        {
            Press(level.okBtn);
            return;
        }

        if (OnPauseScreen(level))
        {
            return;
        }

        if (!level.isStartGame)
        {
            return;
        }

        if (_pauseAt is { } pauseAt && !_paused && level.startGameTime >= pauseAt && level.CanPause)
        {
            _paused = true;
            Press(level.stopBtn);
            return;
        }

        if (_failAt is { } failAt && !_failTapped && level.startGameTime >= failAt && ForbiddenNoteIsDue(level))
        {
            _failTapped = true;
            Tap();
            return;
        }

        if (_mode is AutoplayMode.Perfect or AutoplayMode.Human)
        {
            TapDueNote(level);
        }
    }

    /// <summary>Taps the first regular note not yet handled once its moment, moved by this tap's error, is nearest.</summary>
    private void TapDueNote(GamePanel level)
    {
        var notes = level.attackList;
        for (var i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            if (note.isnotAttack || note.isAttack)
            {
                continue;
            }

            var arrival = level.startGameTime + note.SecondsToHitPoint;
            if (arrival <= _lastHandledArrival + SameNoteSeconds)
            {
                continue;
            }

            // The tap aims at the note's moment in the song, where the song has its onset.
            var toGo = MomentOf(level, arrival) - level.startGameTime - _error;
            if (!TapsNow(toGo, note.SecondsToHitPoint, Time.DeltaTime))
            {
                return;
            }

            _lastHandledArrival = arrival;
            _error = NextError();
            if (!ForbiddenWouldTake(notes))
            {
                Tap();
            }

            return;
        }
    }

    // Tap on the frame nearest the target. A perfect player also keeps the grade Perfect: on coarse
    // frames (30 fps) the frame nearest the moment can fall outside the Perfect window of a note that
    // spawned late, so it takes the nearest frame inside it.
    private bool TapsNow(float toTarget, float toArrival, float frame)
    {
        var nearestNow = toTarget <= frame * 0.5f;
        if (_mode != AutoplayMode.Perfect)
        {
            return nearestNow;
        }

        var perfectNow = MathF.Abs(toArrival) < PerfectSeconds;
        var perfectNext = MathF.Abs(toArrival - frame) < PerfectSeconds;
        return perfectNow
            ? !perfectNext || nearestNow
            : !perfectNext && toArrival <= frame * 0.5f;
    }

    // The chart moment of the regular note arriving at the given level time: the one nearest to the
    // arrival (regular notes are at least 250 ms apart, a note at most a frame off its moment), found
    // by walking on from the last one used.
    private float MomentOf(GamePanel level, float arrival)
    {
        var notes = level.chartNotes;
        var moment = arrival;
        var nearest = float.MaxValue;
        for (var i = _chartIndex; i < notes.Count; i++)
        {
            var data = notes[i];
            if (data.hitTime > arrival + SameNoteSeconds)
            {
                break;
            }

            var distance = MathF.Abs(data.hitTime - arrival);
            if (data.type == AttackItemData.RegularType && distance < nearest)
            {
                (moment, nearest, _chartIndex) = (data.hitTime, distance, i);
            }
        }

        return moment;
    }

    /// <summary>Whether the next forbidden note is on the frame nearest its moment.</summary>
    private static bool ForbiddenNoteIsDue(GamePanel level)
    {
        var halfFrame = Time.DeltaTime * 0.5f;
        var notes = level.attackList;
        for (var i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            if (note.isnotAttack && !note.isAttack && note.SecondsToHitPoint <= halfFrame)
            {
                return HitWindows.LevelOf(note.DistanceToGo) != HitWindows.None;
            }
        }

        return false;
    }

    /// <summary>Whether a tap now would be taken by a forbidden note: the level asks its live notes in order.</summary>
    private static bool ForbiddenWouldTake(List<AttackItem> notes)
    {
        for (var i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            if (!note.isAttack && HitWindows.LevelOf(note.DistanceToGo) != HitWindows.None)
            {
                return note.isnotAttack;
            }
        }

        return false;
    }

    private bool OnFailScreen()
    {
        if (PanelController.Instance.GetPanel(nameof(GameFailPanel)) is not GameFailPanel { panelTransform: { } screen } || GaveUp)
        {
            return false;
        }

        // A person at the window decides for themselves; only a run that plays itself, or that was
        // told to fail, gives up.
        if (_mode is null && !_failTapped || _stayOnFailScreen)
        {
            return true;
        }

        _failScreenSeconds += Time.UnscaledDeltaTime;
        if (_failScreenSeconds >= FailScreenSeconds && screen.Find(GameFailPanel.CloseButtonPath)?.GetComponent<Button>() is { } giveUp)
        {
            GaveUp = true;
            Press(giveUp);
        }

        return true;
    }

    private bool OnPauseScreen(GamePanel level)
    {
        if (PanelController.Instance.GetPanel(nameof(GameStopPanel)) is not GameStopPanel { panelTransform: { } screen })
        {
            return false;
        }

        // Only the pause this player pressed is its to end.
        if (!_paused || _resumed)
        {
            return true;
        }

        _pauseScreenSeconds += Time.UnscaledDeltaTime;
        if (_pauseScreenSeconds >= PauseSeconds && level.IsHalted && screen.Find(GameStopPanel.OkButtonPath)?.GetComponent<Button>() is { } resume)
        {
            _resumed = true;
            Press(resume);
        }

        return true;
    }

    private void Tap()
    {
        Taps++;
        EventCenter.Broadcast(GameEvent.OnGamePointerDown);
        EventCenter.Broadcast(GameEvent.OnGamePointerUp);
    }

    /// <summary>Presses a button as a finger would: only while it is on screen.</summary>
    private static void Press(Button button)
    {
        if (button.Node.ActiveInHierarchy)
        {
            button.OnPointerClick(new PointerEventData());
        }
    }

    /// <summary>The next tap's timing error: zero unless the player is human, then normal (Box–Muller).</summary>
    private float NextError()
    {
        if (_mode != AutoplayMode.Human)
        {
            return 0f;
        }

        var u1 = 1f - _random.Range(0f, 0.999_999f);
        var u2 = _random.Value;
        return HumanErrorSeconds * MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(2f * MathF.PI * u2);
    }
}
