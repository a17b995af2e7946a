using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Audio;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timeline;
using Cadence.Game;
using Cadence.Game.Assets;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Gameplay.Level;
using Cadence.Game.Sdk;
using Cadence.Game.Startup;
using Cadence.Testing;

namespace Cadence.Benchmarks;

/// <summary>
/// Frames of a running level on the headless host at 90 frames a second, with a dense chart (twenty
/// notes a second) that is fed on forever so the level never ends:
/// <list type="bullet">
/// <item><see cref="NotesInFlightFrame"/>: the clock, the spawn pass and some forty forbidden notes in
/// flight, spawning and passing; nothing is judged, so this is the per-frame path alone and must not allocate.</item>
/// <item><see cref="PlayedFrame"/>: the level played by a driver that taps every regular note on its
/// moment, with the words, shapes, play-outs and sounds that hits bring (their tweens are what allocates).</item>
/// <item><see cref="NotesInFlightWithServicesFrame"/>: the same frame in a release run with ads on,
/// analytics writing to its files, the attribution stand-in and the ad network's thread running and the
/// play-time counters written as the game writes them; its main thread must not allocate either.</item>
/// <item><see cref="TenSecondsOfPlay"/>: 900 such frames; ten seconds over its time is how many times
/// faster than real time a headless level runs.</item>
/// </list>
/// The cleanup also times single frames and prints their median and worst.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
public class LevelBenchmarks
{
    private const float Frame = 1f / 90f;
    private const int NotesPerSecond = 20;

    private HeadlessHost _host = null!;
    private GamePanel _level = null!;
    private string _dataDirectory = "";
    private float _nextNoteTime;
    private int _noteIndex;
    private bool _tapping;

    [GlobalSetup(Target = nameof(NotesInFlightFrame))]
    public void SetupInFlight() => Setup(tapping: false);

    [GlobalSetup(Target = nameof(NotesInFlightWithServicesFrame))]
    public void SetupInFlightWithServices() => Setup(tapping: false, services: true);

    [GlobalSetup(Targets = [nameof(PlayedFrame), nameof(TenSecondsOfPlay)])]
    public void SetupPlayed() => Setup(tapping: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        // Timed after the measured runs, so the code is as warm as the game's would be.
        ReportFrameTimes(9_000);
        Loader.Source = null;
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public void NotesInFlightFrame() => PlayFrame();

    [Benchmark]
    public void NotesInFlightWithServicesFrame() => PlayFrame();

    [Benchmark]
    public void PlayedFrame() => PlayFrame();

    [Benchmark(OperationsPerInvoke = 900)]
    public void TenSecondsOfPlay()
    {
        for (var i = 0; i < 900; i++)
        {
            PlayFrame();
        }
    }

    private void PlayFrame()
    {
        if (_tapping)
        {
            TapIfDue();
        }

        Feed();
        _host.Step(Frame);
    }

    private void TapIfDue()
    {
        var live = _level.attackList;
        for (var i = 0; i < live.Count; i++)
        {
            var note = live[i];
            if (note.isAttack || note.isnotAttack)
            {
                continue;
            }

            if (note.DistanceToGo <= 5f)
            {
                EventCenter.Broadcast(GameEvent.OnGamePointerDown);
                EventCenter.Broadcast(GameEvent.OnGamePointerUp);
            }

            return;
        }
    }

    // The chart goes on for ever: the schedule is topped up ahead of the clock, into reserved room.
    private void Feed()
    {
        var schedule = _level.attackDataList;
        while (schedule.Count < 200)
        {
            // A forbidden note is followed by a gap: a tap within 100 units of it would grade it first.
            var slot = _noteIndex++ % 10;
            var type = !_tapping || slot == 5 ? AttackItemData.ForbiddenType : AttackItemData.RegularType;
            if (_tapping && slot is 6 or 7)
            {
                _nextNoteTime += 1f / NotesPerSecond;
                continue;
            }

            schedule.Add(new AttackItemData { createTime = _nextNoteTime, type = type, hitTime = _nextNoteTime + 1f });
            _nextNoteTime += 1f / NotesPerSecond;
        }
    }

    private void ReportFrameTimes(int frames)
    {
        var ticks = new long[frames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            PlayFrame();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }

        // The process's total also counts the writer threads (preferences, analytics, ad network).
        var mainThreadBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Array.Sort(ticks);
        var median = ticks[frames / 2] * 1e6 / Stopwatch.Frequency;
        var worst = ticks[^1] * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"// Level frame times over {frames} frames: median {median:F1} us, worst {worst:F1} us; live notes {_level.attackList.Count}, score {_level.score}, perfects {_level.PerfectCount}, fails {_level.failCount}, running {_level.isStartGame}; ads on {AdsController.AdsEnabled}, rewarded video ready {AdsController.IsRewardAdReady()}; the main thread allocated {mainThreadBytes} B in those frames.");
    }

    // Every sound the level plays exists, as in the game, so the mixer's work is part of the frame.
    private void RegisterSounds()
    {
        var audio = _host.Runtime.Audio;
        var blip = new AudioClip("blip", 48_000, 1, new float[4_800]);
        foreach (var name in Enum.GetValues<AudioName>())
        {
            audio.Register(new AudioItem(AudioManager.IdOf(name), blip));
        }

        for (var song = 1; song <= 12; song++)
        {
            audio.Register(new AudioItem("music" + song, new AudioClip("song", 8_000, 1, new float[8_000 * 60]), category: AudioCategories.Music, loop: true));
        }
    }

    // The level's layouts as its tests build them, a note's travel taking one second. Every song gets a
    // chart whose one note is ten minutes in, so the level never runs out; the notes played come from Feed.
    private static LevelSource LevelWithEndlessCharts()
    {
        var source = new LevelSource();
        LevelTestBed.AddLayouts(source, LevelTestBed.Travel);
        for (var song = 1; song <= 12; song++)
        {
            source.Assets[AssetPath.GetMusicPath(song)] = new Chart(48_000, [new ChartTrack(Chart.MusicTrackId(song), [new ChartEvent(48_000 * 600L, ChartPayload.FromInt(1))])]);
        }

        return source;
    }

    // A release run with ads on, its identifier set naming house-ad units that load at once.
    private static GameSettings WithServices() => new()
    {
        RunMode = RunMode.Release,
        HaveAd = true,
        IdentifierSets = new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            [SDKID.AppliedSet] = new Dictionary<string, string>
            {
                [nameof(SDKID.ProjectId)] = "bench",
                [nameof(SDKID.AfDevKey)] = "bench-organic",
                [nameof(SDKID.OlvaId)] = "bench-olva",
                [nameof(SDKID.TpAppId)] = "house-ads",
                [nameof(SDKID.TpRewardVideoId)] = "house-reward",
                [nameof(SDKID.TpInsertId)] = "house-interstitial",
                [nameof(SDKID.TpBannerId)] = "house-banner",
                [nameof(SDKID.TpSpId)] = "house-splash",
            },
        },
        AdSimulation = new AdSimulationSettings { LoadSeconds = 0, Seed = 1 },
    };

    private void Setup(bool tapping, bool services = false)
    {
        _tapping = tapping;
        Log.SetSinks();
        _dataDirectory = Directory.CreateTempSubdirectory("cadence-level-bench-").FullName;
        _host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1, DataDirectory = _dataDirectory, PreferenceWriteDelay = TimeSpan.FromSeconds(2) });
        _host.InstallSynchronizationContext();
        Loader.Source = LevelWithEndlessCharts();
        GameScene.Start(_host.Runtime, services ? WithServices() : new GameSettings { RunMode = RunMode.Release });
        _host.Step(Frame);
        RegisterSounds();
        CommonManager.Instance.playerAB = "A";
        GameMainManager.Instance.playNum = GamePanel.GuidePlays;

        _level = PanelController.Instance.Open<GamePanel>()!;
        _level.attackDataList.Capacity = 1024;
        _host.RunUntil(() => _level.isStartGame, delta: Frame);
        _level.attackDataList.Capacity = 1024;
        _nextNoteTime = _level.startGameTime + 0.5f;

        // Long enough for every pool and list to reach the size steady play needs.
        for (var i = 0; i < 90 * 20; i++)
        {
            PlayFrame();
        }
    }
}
