using System.Diagnostics;
using System.Globalization;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Events;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Hosting;
using Cadence.Play;

namespace Cadence.Benchmarks;

/// <summary>
/// Plays many whole levels one after another in one process, the way a long session (or a test
/// run) does: every song in turn, each round with another way of playing (perfect, human, missing
/// everything), every other level paused once, and some levels failed and given up or failed and
/// revived. It counts the exceptions and errors the games log and prints after each level the
/// managed heap after a full collection and the process's resident size. A game that keeps
/// anything of the games before it grows here; one that trips over its own state logs it here.
/// </summary>
/// <remarks>Run: <c>dotnet run -c Release --project bench/Cadence.Benchmarks -- soak [levels]</c>.</remarks>
internal static class Soak
{
    private const int DefaultLevels = 100;
    private const int SongCount = 12;

    // The heap after the first round is the yardstick: by then every song has been played once.
    private const int SettledAfter = SongCount;

    /// <summary>How much the settled heap may grow over the first round's before the soak fails.</summary>
    private const double AllowedGrowth = 0.10;

    private static readonly AutoplayMode[] s_modes = [AutoplayMode.Perfect, AutoplayMode.Human, AutoplayMode.Miss];

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var levels = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : DefaultLevels;
        var root = Directory.CreateTempSubdirectory("cadence-soak-").FullName;
        var process = Process.GetCurrentProcess();
        var heaps = new long[levels];
        var faults = new FaultCounter();
        var broken = 0;
        long peakResident = 0;
        var clock = Stopwatch.StartNew();
        Log.AddSink(faults);
        try
        {
            output.WriteLine("level  song  mode     pause  fail     score  revives  exc  err  heap MB  resident MB");
            for (var i = 0; i < levels; i++)
            {
                var plan = Plan(i);
                var launch = new LaunchOptions { DataDirectory = Path.Combine(root, i.ToString(CultureInfo.InvariantCulture)), Seed = 1 };
                var options = new PlayOptions
                {
                    Song = plan.Song,
                    Autoplay = plan.Mode,
                    Seed = i,
                    Group = "A",
                    Fps = 90,
                    PauseAt = plan.Pause ? 4f : null,
                    FailAt = plan.Fail is LevelEnd.None ? null : 6f,
                    StayOnFailScreen = plan.Fail is LevelEnd.Revive,
                };

                var reviver = new Reviver(plan.Fail is LevelEnd.Revive);
                var before = faults.Snapshot();
                string score;
                try
                {
                    var result = HeadlessPlay.Run(launch, options, prepare: (host, _) => host.Runtime.AddFrameStep(FrameStage.EarlyUpdate, reviver));
                    score = result.Score.ToString(CultureInfo.InvariantCulture);
                }
                catch (Exception exception) when (exception is PlayException or InvalidOperationException)
                {
                    broken++;
                    score = "none";
                    output.WriteLine($"// level {i + 1} did not finish: {exception.Message}");
                }

                var (exceptions, errors) = faults.Snapshot();
                heaps[i] = SettledHeap();
                process.Refresh();
                peakResident = Math.Max(peakResident, process.WorkingSet64);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1,5}  {plan.Song,4}  {plan.Mode,-7}  {(plan.Pause ? "yes" : "no"),5}  {plan.Fail,-7}  {score,5}  {reviver.Revives,7}  {exceptions - before.Exceptions,3}  {errors - before.Errors,3}  {Mb(heaps[i]),7:0.0}  {Mb(process.WorkingSet64),11:0.0}"));
            }
        }
        finally
        {
            Log.RemoveSink(faults);
            Directory.Delete(root, recursive: true);
        }

        process.Refresh();
        var (allExceptions, allErrors) = faults.Snapshot();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {levels} levels in {clock.Elapsed.TotalSeconds:0} s: {allExceptions} exceptions and {allErrors} errors logged, {broken} levels that did not finish"));
        foreach (var message in faults.First)
        {
            output.WriteLine("//   " + message.ReplaceLineEndings(" | "));
        }

        var flat = true;
        if (levels > SettledAfter)
        {
            // Each song leaves its own amount behind until the next game has replaced it (its
            // decoded audio, say), so a level is held against the first round's level of the same song.
            var worst = 0.0;
            var worstLevel = 0;
            for (var i = SettledAfter; i < levels; i++)
            {
                var first = heaps[i % SettledAfter];
                var growth = (heaps[i] - first) / (double)first;
                if (growth > worst)
                {
                    worst = growth;
                    worstLevel = i;
                }
            }

            flat = worst <= AllowedGrowth;
            var yardstick = heaps[SettledAfter - 1];
            var overall = (heaps[^1] - yardstick) / (double)yardstick;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// heap after level {SettledAfter}: {Mb(yardstick):0.0} MB, after level {levels}: {Mb(heaps[^1]):0.0} MB ({overall:+0.0%;-0.0%;0.0%}); the first round {Mb(heaps[..SettledAfter].Min()):0.0}-{Mb(heaps[..SettledAfter].Max()):0.0} MB, the rest {Mb(heaps[SettledAfter..].Min()):0.0}-{Mb(heaps[SettledAfter..].Max()):0.0} MB"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// most growth over the first round's level of the same song: {worst:+0.0%;-0.0%;0.0%} at level {worstLevel + 1} (allowed {AllowedGrowth:+0%}); highest resident size after a level {Mb(peakResident):0.0} MB, the process's peak {Mb(process.PeakWorkingSet64):0.0} MB"));
        }

        return allExceptions == 0 && allErrors == 0 && broken == 0 && flat ? 0 : 1;
    }

    /// <summary>Level <paramref name="index"/>: the songs in turn, the way of playing moving on by one each round so every song meets every way.</summary>
    private static (int Song, AutoplayMode Mode, bool Pause, LevelEnd Fail) Plan(int index)
    {
        var song = (index % SongCount) + 1;
        var round = index / SongCount;
        var mode = s_modes[(index + round) % s_modes.Length];
        var fail = (index % 4) switch
        {
            1 => LevelEnd.GiveUp,
            3 => LevelEnd.Revive,
            _ => LevelEnd.None,
        };
        return (song, mode, index % 2 == 0, fail);
    }

    // A song still decoding on its worker when the level ends keeps that game until it is done
    // (the worker carries the game's flow), so the heap is the least of a second's full
    // collections: what an ended game leaves for good shows in every one of them.
    private static long SettledHeap()
    {
        var least = long.MaxValue;
        for (var i = 0; i < 10; i++)
        {
            least = Math.Min(least, CollectedHeap());
            Thread.Sleep(100);
        }

        return least;
    }

    private static long CollectedHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);

    private enum LevelEnd
    {
        None,
        GiveUp,
        Revive,
    }

    /// <summary>
    /// On a level told to fail and stay on the fail screen, presses the revive button a second
    /// after the screen comes up, as a player who watches the video does; after three revives
    /// it gives up instead, so a level that keeps failing still ends.
    /// </summary>
    private sealed class Reviver(bool active) : IFrameStep
    {
        private const int MostRevives = 3;
        private float _onScreen;

        public int Revives { get; private set; }

        public void Step()
        {
            if (!active || PanelController.Instance.GetPanel(nameof(GameFailPanel)) is not GameFailPanel { panelTransform: { } screen })
            {
                _onScreen = 0;
                return;
            }

            _onScreen += Time.UnscaledDeltaTime;
            if (_onScreen < 1f)
            {
                return;
            }

            var path = Revives < MostRevives ? GameFailPanel.VideoButtonPath : GameFailPanel.CloseButtonPath;
            if (screen.Find(path)?.GetComponent<Button>() is { Node.ActiveInHierarchy: true } button)
            {
                _onScreen = 0;
                if (path == GameFailPanel.VideoButtonPath)
                {
                    Revives++;
                }

                button.OnPointerClick(new PointerEventData());
            }
        }
    }

    /// <summary>Counts what the games log as errors and exceptions, and keeps the first few for the report.</summary>
    private sealed class FaultCounter : ILogSink
    {
        private const int Kept = 10;
        private readonly Lock _gate = new();
        private readonly List<string> _first = [];
        private int _exceptions;
        private int _errors;

        public IReadOnlyList<string> First
        {
            get
            {
                lock (_gate)
                {
                    return [.. _first];
                }
            }
        }

        public (int Exceptions, int Errors) Snapshot()
        {
            lock (_gate)
            {
                return (_exceptions, _errors);
            }
        }

        public void Write(in LogEntry entry)
        {
            if (entry.Type < LogType.Error)
            {
                return;
            }

            lock (_gate)
            {
                if (entry.Type == LogType.Exception)
                {
                    _exceptions++;
                }
                else
                {
                    _errors++;
                }

                if (_first.Count < Kept)
                {
                    _first.Add($"[{Log.Label(entry.Type)}] {entry.Message}");
                }
            }
        }
    }
}
