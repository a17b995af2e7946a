/*
 * Checks what a game leaves behind when it crashes or is told to stop. The crash and signal tests
 * start real game processes, because an exit code, a dying thread or a signal cannot be tried
 * inside the test process; they then read the report, log and save files from the data folder. The
 * test of how many reports are kept calls CrashReporter directly.
 */
using Cadence.Hosting;

namespace Cadence.Tests;

public sealed class CrashReportTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-crash-");

    /// <summary>
    /// The folder does not exist when a test begins; the game, or the test that needs it, creates
    /// it.
    /// </summary>
    private string Data => Path.Combine(_folder.FullName, "data");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    // The main thread's crash is one line and a failure; a background thread's ends the process the
    // runtime's way; a forgotten task's failure is reported and the game goes on.
    // A task's failure comes wrapped in the task's own aggregate, one level further in.
    [InlineData("main", "the main thread", "Exception", 1)]
    [InlineData("background", "a background thread", "Exception", null)]
    [InlineData("task", "an unobserved task", "Inner exception 1", 0)]
    public void A_crash_leaves_a_report_and_the_whole_log_and_the_next_start_says_so(string thread, string where, string label, int? exitCode)
    {
        // Labels grow by one number per level. On a thread the causes are "Inner exception 1.1"
        // and "1.2"; for a task, whose own aggregate takes the top level, they are "Inner
        // exception 1.1.1" and "1.1.2".
        var inner = label == "Exception" ? "Inner exception 1" : label + ".1";
        var (code, error) = GameProcess.Run(Data, "debug-crash", "--thread", thread);

        // No expected code means that any failure will do, as the number a process dies with
        // differs between platforms.
        if (exitCode is { } expected)
        {
            Assert.Equal(expected, code);
        }
        else
        {
            Assert.NotEqual(0, code);
        }

        var folder = Path.Combine(Data, CrashReporter.FolderName);
        // Exactly one file also means that no half-written or temporary file stays beside the
        // report.
        var report = Assert.Single(Directory.GetFiles(folder));
        Assert.Matches(@"^crash-\d{8}-\d{6}-\d{3}\.txt$", Path.GetFileName(report));
        var text = File.ReadAllText(report);
        foreach (var part in (string[])[
            "Time (UTC): ", "Time (local): ", $"Game version: {LaunchOptions.GameVersion}", "Run mode: Debug", "OS: ", ".NET: ",
            $"Where: {where}",
            $"{label}: System.InvalidOperationException: Debug crash on the {(thread == "task" ? "task" : thread + " thread")}.",
            $"{inner}: System.AggregateException: Two causes.",
            $"{inner}.1: System.FormatException: The first cause.",
            $"{inner}.2: System.TimeoutException: The second cause.",
            "[Log] Start-up: GameStart",
            "[Log] Debug crash: throwing"])
        {
            Assert.Contains(part, text, StringComparison.Ordinal);
        }

        // The exception's own frames, not only the exception's name.
        Assert.Matches($@"{label}: System\.InvalidOperationException: [^\n]*\n\s+at ", text);

        var log = File.ReadAllText(Path.Combine(Data, "cadence.log"));
        Assert.Contains($"[Error] Crash on {where}: ", log, StringComparison.Ordinal);
        // Searched in two steps because the logged exception begins with its outermost type, which
        // for a task is the aggregate; the debug exception then follows somewhere after it.
        var trace = log.IndexOf("[Exception] System.", StringComparison.Ordinal);
        Assert.True(trace >= 0 && log.IndexOf("System.InvalidOperationException: Debug crash on the", trace, StringComparison.Ordinal) > trace, log);
        Assert.Contains($"[Error] Crash report written: {report}", log, StringComparison.Ordinal);
        if (thread == "main")
        {
            Assert.Contains($"the report is {report}", error, StringComparison.Ordinal);
        }

        // Preferences wait a moment in memory before they are written; a crash writes them first.
        var preferences = new Engine.Storage.PreferenceStore(Path.Combine(Data, Engine.Storage.PreferenceStore.FileName));
        Assert.Equal(LaunchOptions.GameVersion, preferences.GetString("FirstInstallVersion"));

        // A normal start over the same folder must succeed and mention the report, which is still
        // there.
        Assert.Equal(0, GameProcess.Run(Data, "--headless", "--frames", "1").ExitCode);
        Assert.Contains($"[Warning] Crash reports: 1 in {folder}, the newest {Path.GetFileName(report)}.", File.ReadAllText(Path.Combine(Data, "cadence.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_report_appears_whole_and_only_the_newest_reports_are_kept()
    {
        var folder = Directory.CreateDirectory(Path.Combine(Data, CrashReporter.FolderName)).FullName;
        // The names sort by their number, 00 being the oldest. With three more than the limit
        // already there, the new report makes four too many.
        var old = Enumerable.Range(0, CrashReporter.Kept + 3).Select(i => Path.Combine(folder, $"crash-20200101-0000{i:00}-000.txt")).ToList();
        old.ForEach(path => File.WriteAllText(path, "old"));
        using var logFile = new Engine.Diagnostics.FileLogSink(Path.Combine(_folder.FullName, "cadence.log"));
        var reporter = new CrashReporter(Data, new CrashFacts("9.8.7", "Release", "cadence"), new Engine.Diagnostics.RecentLogSink(), logFile);

        var report = reporter.Report(new InvalidOperationException("boom"), CrashOrigin.BackgroundThread);

        Assert.NotNull(report);
        // The four oldest are gone and the new report comes last, so this also fixes that Existing
        // lists from oldest to newest.
        Assert.Equal([.. old.Skip(4), report], CrashReporter.Existing(Data));
        Assert.Equal(CrashReporter.Kept, Directory.GetFiles(folder).Length);
        Assert.Contains("Game version: 9.8.7", File.ReadAllText(report), StringComparison.Ordinal);
    }

    /// <summary>
    /// The frame count is far too high to be reached during the test, so the signal is what ends
    /// the run.
    /// </summary>
    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    [InlineData("HUP", "SIGHUP")]
    public void A_termination_signal_saves_the_run_s_progress_and_the_game_exits_cleanly(string signal, string name) =>
        SignalSavesProgress(["--headless", "--frames", "2000000000"], "Start-up: GameStart", signal, name);

    /// <summary>
    /// No arguments means a windowed game, and waiting for its first frame makes sure the window is
    /// up before the signal is sent.
    /// </summary>
    [Window.WindowToolsFact]
    public void A_termination_signal_closes_the_window_as_the_player_would_and_saves() =>
        SignalSavesProgress([], Engine.Raylib.WindowHost.FirstFrameMessage, "TERM", "SIGTERM");

    /// <summary>
    /// Starts a game, waits for the log line that shows it running, sends the signal and then
    /// checks the save file and the end of the log. The running text matters: a signal sent earlier
    /// could arrive before there is any progress to save.
    /// </summary>
    private void SignalSavesProgress(string[] arguments, string running, string signal, string name)
    {
        var save = Path.Combine(Data, "GlobleData", "GlobleData.ksf");
        using var game = GameProcess.Start(Data, arguments);

        // The choice of test group is made at start-up and kept in memory until the game saves (a
        // window's focus loss would save it too, so only a headless run is sure not to have yet).
        game.WaitForLogLine(running);
        if (arguments.Contains("--headless"))
        {
            // Shows that the key is not on disk yet, so finding it after the exit proves that the
            // signal caused the save.
            Assert.DoesNotContain("SavePlayerAB", File.ReadAllText(save), StringComparison.Ordinal);
        }

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("SavePlayerAB", File.ReadAllText(save), StringComparison.Ordinal);
        var log = game.ReadLog();
        Assert.Contains(log, line => line.EndsWith($"[Log] Quit asked for by {name}: the game saves and shuts down.", StringComparison.Ordinal));
        // The shutdown message must be the very last line, so the game ran its whole shutdown and
        // logged nothing after it.
        Assert.EndsWith($"[Log] {GameLaunch.ShutDownMessage}", log[^1], StringComparison.Ordinal);
    }
}
