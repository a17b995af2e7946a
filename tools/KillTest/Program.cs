using System.Diagnostics;
using System.Globalization;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Storage;

namespace Cadence.Tools.KillTest;

/// <summary>
/// Starts headless plays over one data folder and kills them outright at random moments, then after
/// every kill checks what a power cut or a crash must never cost the player: the save and the
/// preferences are each missing (before the first write) or a whole file that loads, nothing was
/// set aside as damaged, and no song's best score went down. Bounded by the number of kills.
/// </summary>
internal static class Program
{

    private static int Main(string[] args)
    {
        var options = KillTestOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine("usage: KillTest --cadence PATH/cadence.dll [--kills N] [--seed N] [--data-dir DIR] [--songs N]");
            return 2;
        }

        // The checks read the files with the game's own stores; their log lines are the evidence.
        var logs = new MemoryLogSink();
        Log.SetSinks(logs);
        var data = options.DataDirectory ?? Directory.CreateTempSubdirectory("cadence-kill-").FullName;
        var random = new Random(options.Seed);
        var check = new FolderCheck(data, logs);
        var tally = new Tally();
        var durations = new SongDurations();
        for (var song = 1; song <= options.Songs; song++)
        {
            Calibrate(options, data, check, tally, song, durations);
        }

        Console.WriteLine($"data folder {data}; whole plays take {durations}");

        var maxRuns = (options.Kills * 4) + 20;
        for (var run = 0; tally.Kills < options.Kills && run < maxRuns; run++)
        {
            // A third of the kills anywhere in the run; the rest in the moments before the process
            // would end, where the level's result and the best score are saved.
            var song = 1 + random.Next(options.Songs);
            var whole = durations.Typical(song).TotalMilliseconds;
            var at = random.Next(3) == 0 ? random.NextDouble() * whole : whole - 300 + (random.NextDouble() * 280);
            var mode = random.Next(3) == 0 ? "perfect" : "human";
            var outcome = PlayAndKill(options, data, song, mode, random.Next(), TimeSpan.FromMilliseconds(at));
            tally.Count(outcome);
            if (!outcome.Killed && outcome.Exit == 0)
            {
                durations.Add(song, outcome.Took);
            }

            if (outcome.Exit is { } code && code != 0)
            {
                tally.Fail($"run {run}: song {song} {mode} ended by itself with exit {code}: {outcome.Error.Trim()}");
            }

            var problems = check.After().ToList();
            if (outcome.Killed && check.SaveChanged)
            {
                tally.KilledAfterASave++;
            }

            foreach (var problem in problems)
            {
                tally.Fail($"run {run} ({(outcome.Killed ? $"killed at {at:0} ms" : "finished")}, song {song} {mode}): {problem}");
            }

            if (tally.Failures.Count > 20)
            {
                break;
            }
        }

        Console.WriteLine($"{tally.Runs} runs: {tally.Kills} killed (SIGKILL), {tally.Finished} finished; "
            + $"{tally.KilledAfterASave} kills came after that run had written the save; "
            + $"{check.TemporaryLeftovers} kills left a temporary file behind (killed mid-write); "
            + $"{check.ScoreRises} best-score rises seen, {check.SongsWithScores} songs with a best score; {tally.Failures.Count} failures");
        foreach (var failure in tally.Failures)
        {
            Console.WriteLine($"FAIL {failure}");
        }

        if (options.DataDirectory is null && tally.Failures.Count == 0)
        {
            Directory.Delete(data, recursive: true);
        }

        return tally.Failures.Count == 0 && tally.Kills >= options.Kills ? 0 : 1;
    }

    // One whole play of each song first: it sets the time scale of the kills and leaves a save to protect.
    private static void Calibrate(KillTestOptions options, string data, FolderCheck check, Tally tally, int song, SongDurations durations)
    {
        var outcome = PlayAndKill(options, data, song, "human", song, Timeout.InfiniteTimeSpan);
        tally.Count(outcome);
        if (outcome.Exit != 0)
        {
            tally.Fail($"the first whole play of song {song} failed with exit {outcome.Exit}: {outcome.Error.Trim()}");
        }

        foreach (var problem in check.After())
        {
            tally.Fail($"after the first whole play of song {song}: {problem}");
        }

        durations.Add(song, outcome.Took);
    }

    private static RunOutcome PlayAndKill(KillTestOptions options, string data, int song, string mode, int seed, TimeSpan killAfter)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in (string[])[options.Cadence, "play", "--headless", "--song", song.ToString(CultureInfo.InvariantCulture),
            "--autoplay", mode, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data])
        {
            start.ArgumentList.Add(argument);
        }

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        _ = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(killAfter))
        {
            // Process.Kill is SIGKILL on Unix: no handler runs, nothing is flushed.
            process.Kill();
            process.WaitForExit();
            return new RunOutcome(Killed: true, Exit: null, error.Result, clock.Elapsed);
        }

        process.WaitForExit();
        return new RunOutcome(Killed: false, process.ExitCode, error.Result, clock.Elapsed);
    }
}

/// <summary>How long the recent whole plays of each song took, from start to exit.</summary>
internal sealed class SongDurations
{
    private const int Kept = 9;
    private readonly Dictionary<int, List<TimeSpan>> _recent = [];

    public void Add(int song, TimeSpan took)
    {
        var list = _recent.TryGetValue(song, out var known) ? known : _recent[song] = [];
        list.Add(took);
        if (list.Count > Kept)
        {
            list.RemoveAt(0);
        }
    }

    /// <summary>The median of the recent whole plays: the first, cold one soon drops out of the middle.</summary>
    public TimeSpan Typical(int song)
    {
        var sorted = _recent[song].Order().ToList();
        return sorted[sorted.Count / 2];
    }

    public override string ToString() =>
        string.Join(", ", _recent.Keys.Order().Select(song => $"song {song} {Typical(song).TotalMilliseconds:0} ms"));
}

internal sealed record RunOutcome(bool Killed, int? Exit, string Error, TimeSpan Took);

internal sealed class Tally
{
    public int Runs { get; private set; }

    public int Kills { get; private set; }

    public int Finished => Runs - Kills;

    /// <summary>Kills that came after the run had written the save: the moments around a write.</summary>
    public int KilledAfterASave { get; set; }

    public List<string> Failures { get; } = [];

    public void Count(RunOutcome outcome)
    {
        Runs++;
        if (outcome.Killed)
        {
            Kills++;
        }
    }

    public void Fail(string what) => Failures.Add(what);
}

/// <summary>What the data folder must look like after any kill, and the best scores seen so far.</summary>
internal sealed class FolderCheck(string data, MemoryLogSink logs)
{
    private const string ScoreKey = "SavePlayerScoreDict";

    // What the stores add to a file's name while they write its next content.
    private const string TemporarySuffix = ".tmp";

    private readonly Dictionary<int, int> _best = [];
    private readonly string _scratch = Directory.CreateTempSubdirectory("cadence-kill-check-").FullName;
    private bool _saveSeen;
    private bool _preferencesSeen;

    private readonly HashSet<string> _leftovers = [];
    private byte[] _lastSave = [];

    public int TemporaryLeftovers { get; private set; }

    /// <summary>Whether the save changed during the run just checked.</summary>
    public bool SaveChanged { get; private set; }

    public int ScoreRises { get; private set; }

    public int SongsWithScores => _best.Count;

    public IEnumerable<string> After()
    {
        var problems = new List<string>();
        SaveChanged = false;
        foreach (var aside in Directory.EnumerateFileSystemEntries(data, "*.damaged-*", SearchOption.AllDirectories))
        {
            problems.Add($"{aside} was set aside as damaged");
        }

        foreach (var temporary in (string[])[Path.Combine(data, SaveNameOnDisk + TemporarySuffix), Path.Combine(data, PreferenceStore.FileName + TemporarySuffix)])
        {
            // Counted once: the next write of that file takes it over.
            if (File.Exists(temporary) && _leftovers.Add($"{temporary}@{File.GetLastWriteTimeUtc(temporary).Ticks}"))
            {
                TemporaryLeftovers++;
            }
        }

        var save = Path.Combine(data, SaveNameOnDisk);
        if (!File.Exists(save))
        {
            if (_saveSeen)
            {
                problems.Add("the save file is gone");
            }
        }
        else
        {
            _saveSeen = true;
            var bytes = File.ReadAllBytes(save);
            SaveChanged = !bytes.AsSpan().SequenceEqual(_lastSave);
            _lastSave = bytes;
            var file = new SaveFile(CopyOf(save));
            if (Loads(file.Load(), "save", problems))
            {
                CheckScores(file.Get(ScoreKey, new Dictionary<int, int>()), problems);
            }
        }

        var preferences = Path.Combine(data, PreferenceStore.FileName);
        if (File.Exists(preferences))
        {
            _preferencesSeen = true;
            Loads(new PreferenceStore(CopyOf(preferences)).LastLoad, "preference", problems);
        }
        else if (_preferencesSeen)
        {
            problems.Add("the preference file is gone");
        }

        logs.Clear();
        return problems;
    }

    private static string SaveNameOnDisk => Path.Combine("GlobleData", "GlobleData.ksf");

    // The stores set a damaged file aside; the copy keeps the evidence in the data folder as it was.
    private string CopyOf(string path)
    {
        var copy = Path.Combine(_scratch, Path.GetFileName(path));
        foreach (var old in Directory.EnumerateFileSystemEntries(_scratch))
        {
            File.Delete(old);
        }

        File.Copy(path, copy);
        return copy;
    }

    private bool Loads(SaveFileLoad outcome, string which, List<string> problems)
    {
        if (outcome == SaveFileLoad.Loaded)
        {
            return true;
        }

        problems.Add($"the {which} file did not load ({outcome}): {string.Join(" | ", logs.Messages(LogType.Error))}");
        return false;
    }

    private void CheckScores(Dictionary<int, int> scores, List<string> problems)
    {
        foreach (var (song, best) in _best)
        {
            if (!scores.TryGetValue(song, out var now) || now < best)
            {
                problems.Add($"song {song}'s best score went from {best} to {(scores.TryGetValue(song, out var n) ? n : "nothing")}");
            }
        }

        foreach (var (song, score) in scores)
        {
            if (!_best.TryGetValue(song, out var best) || score > best)
            {
                ScoreRises++;
                _best[song] = score;
            }
        }
    }
}

internal sealed record KillTestOptions(string Cadence, int Kills, int Seed, string? DataDirectory, int Songs)
{
    public static KillTestOptions? Parse(string[] args)
    {
        string? cadence = null;
        string? data = null;
        var kills = 200;
        var seed = 1;
        var songs = 4;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--cadence":
                    cadence = Path.GetFullPath(value);
                    break;
                case "--data-dir":
                    data = Path.GetFullPath(value);
                    break;
                case "--kills" when int.TryParse(value, CultureInfo.InvariantCulture, out var k) && k > 0:
                    kills = k;
                    break;
                case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    break;
                case "--songs" when int.TryParse(value, CultureInfo.InvariantCulture, out var n) && n > 0:
                    songs = n;
                    break;
                default:
                    return null;
            }
        }

        return args.Length % 2 == 0 && cadence is not null && File.Exists(cadence) ? new KillTestOptions(cadence, kills, seed, data, songs) : null;
    }
}
