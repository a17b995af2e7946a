using Cadence.Engine.Scenes;
using Cadence.Engine.Timing;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Gameplay.Level;
using Cadence.Game.Menus;

namespace Cadence.Play;

/// <summary>
/// One level played from launch to its settled result screen, whatever runs the frames: once the
/// game has started up it chooses the song and the character, applies the group and the delay,
/// opens the level and puts the autoplayer at the controls. The host calls <see cref="Poll"/>
/// after every frame.
/// </summary>
public sealed class PlaySession : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Action _onTap;
    private readonly LevelCollections _collections = new();
    private readonly FrameTimeHistogram _levelFrames = new();
    private readonly PlayPhases _phases = new();
    private bool _begun;
    private bool _selected;
    private bool _listening;
    private int _maxCombo;

    public PlaySession(Runtime runtime, PlayOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        _runtime = runtime;
        Options = options;
        Autoplayer = new Autoplayer(options.Autoplay, options.Seed, options.PauseAt, options.FailAt, options.StayOnFailScreen);
        _onTap = OnTap;
    }

    public PlayOptions Options { get; }

    public Autoplayer Autoplayer { get; }

    /// <summary>The level, once it has been built.</summary>
    public GamePanel? Level { get; private set; }

    /// <summary>The result screen, once it has opened.</summary>
    public EndRankPanel? ResultScreen { get; private set; }

    /// <summary>The result screen has come to rest: <see cref="Result"/> can be read.</summary>
    public bool IsFinished => ResultScreen is { IsSettled: true } && Level is not null;

    /// <summary>Whether the game has started up: tables, save store, records and screens are ready.</summary>
    public static bool IsStartedUp => CommonManager.Instance.IsInited && PanelController.Instance.Root is not null;

    /// <summary>Call after every frame: starts the level once the game is up, follows it, and notes the result screen.</summary>
    public void Poll()
    {
        if (!_begun)
        {
            if (IsStartedUp)
            {
                _begun = true;
                _phases.Loaded();
                Begin();
            }

            return;
        }

        if (!_selected)
        {
            // The song list opens behind the loading overlay at start-up; once it is there, the song
            // is chosen as a player chooses it.
            if (ChooseMusicPanel.Find() is { } songList && songList.GetMusicItem(Options.Song) is { } row)
            {
                _selected = true;
                SelectSong(row);
            }

            return;
        }

        if (Level is null && GamePanel.Find() is { panelTransform: not null } level && level.okBtn is not null)
        {
            Level = level;
            Autoplayer.Level = level;
            _phases.LevelBuilt();

            // After the level's own listener, so the combo read is the one this tap made.
            EventCenter.AddListener(GameEvent.OnGamePointerDown, _onTap);
            _listening = true;
        }

        if (Level is not null && ResultScreen is null)
        {
            _levelFrames.Record(_runtime.Clock.UnscaledDeltaTime);
        }

        if (Level is not null && ResultScreen is null && PanelController.Instance.GetPanel(nameof(EndRankPanel)) is EndRankPanel result)
        {
            ResultScreen = result;
            _phases.ResultOpened();
        }

        if (IsFinished)
        {
            _phases.Settled();
        }

        if (Level is not null)
        {
            _collections.Follow(Level, ResultScreen is not null);
        }
    }

    /// <summary>How the level went; only once <see cref="IsFinished"/>.</summary>
    public PlayResult Result()
    {
        if (Level is not { } level || ResultScreen is not { IsSettled: true } screen)
        {
            throw new InvalidOperationException("PlaySession: the result screen has not settled yet.");
        }

        var notes = 0;
        foreach (var note in level.chartNotes)
        {
            if (note.type == AttackItemData.RegularType)
            {
                notes++;
            }
        }

        return new PlayResult(
            Song: GameMainManager.Instance.ChooseMusicId,
            Character: GameMainManager.Instance.ChooseRoleId,
            Score: level.score,
            MaxCombo: _maxCombo,
            Perfect: level.PerfectCount,
            Great: level.GreatCount,
            Good: level.GoodCount,
            Ok: level.OkCount,
            Miss: level.MissCount,
            EmptyTaps: level.emptyTapCount,
            Failed: level.failCount > 0,
            Revives: level.reviveCount,
            Notes: notes,
            Rank: screen.PlayerRank,
            Frames: _runtime.Clock.FrameCount,
            SimSeconds: _runtime.Clock.UnscaledTime,
            Drift: level.clockDrift.Result,
            Gc: _collections.During)
        {
            FrameMs = _levelFrames.Summarize(_runtime.TargetFrameRate),
            PhasesMs = _phases.Times(),
        };
    }

    public void Dispose()
    {
        if (_listening)
        {
            EventCenter.RemoveListener(GameEvent.OnGamePointerDown, _onTap);
            _listening = false;
        }

        _runtime.RemoveFrameStep(FrameStage.EarlyUpdate, Autoplayer);
    }

    private void Begin()
    {
        var tables = CommonManager.Instance;
        if (tables.musicConfig.GetmusicExcelItem(Options.Song) is null)
        {
            throw new PlayException($"there is no song {Options.Song}; the songs are {string.Join(", ", tables.musicConfig.items.Select(r => r.id))}");
        }

        if (Options.Character is { } character && tables.characterConfig.GetcharacterExcelItem(character) is null)
        {
            throw new PlayException($"there is no character {character}; the characters are {string.Join(", ", tables.characterConfig.items.Select(r => r.id))}");
        }

        if (Options.Group is { } group)
        {
            LocalDataManager.Instance.SaveGlobleData(GameSaveClass.SavePlayerAB, group);
            tables.playerAB = group;
        }

        var records = GameMainManager.Instance;
        if (Options.Character is { } role)
        {
            records.ChooseRoleId = role;
        }

        if (Options.DelayMilliseconds is { } delay)
        {
            // The records add what they are given; the player asked for this delay, not this much more.
            records.DelayTime = delay - records.DelayTime;
        }

        _runtime.AddFrameStep(FrameStage.EarlyUpdate, Autoplayer);
    }

    // The row's select button, as a player presses it. A locked song is unlocked first, as the
    // player would by its video (granted at once while ads are off) or as the game grants it.
    private static void SelectSong(ChooseMusicItem row)
    {
        if (!row.IsPlayable)
        {
            GameMainManager.Instance.UnlockMusic(row.id);
            row.UpdateView();
        }

        row.OnSelectBtnClick();
    }

    private void OnTap()
    {
        if (Level is { } level && level.combo > _maxCombo)
        {
            _maxCombo = level.combo;
        }
    }
}

/// <summary>A play that cannot go on; the message is the one line the player sees.</summary>
public sealed class PlayException(string message) : Exception(message);
