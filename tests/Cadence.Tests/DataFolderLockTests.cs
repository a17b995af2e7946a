/*
 * Checks who may hold a data folder, when the hold ends and what a refused start leaves behind.
 * Some tests take the lock themselves with DataFolderLock.Take and run commands in the same
 * process; the last one uses two real game processes. A lock lasts until its holder is disposed or
 * its process dies, so the using scopes decide what each test proves.
 */
using Cadence.Cli;
using Cadence.Engine;
using Cadence.Engine.Scenes;
using Cadence.Hosting;

namespace Cadence.Tests;

/// <summary>One game per data folder: a second start over it is one line and exit 2, and it touches nothing there.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// Written as the log beforehand, so a refused start that empties the file or adds a line to it
    /// is noticed.
    /// </summary>
    private const string EarlierLog = "2026-01-02 03:04:05.000 [Log] the running game's line\n";

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("cadence-lock-");
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public void Dispose()
    {
        _data.Delete(recursive: true);
        _output.Dispose();
        _error.Dispose();
    }

    private string LogPath => Path.Combine(_data.FullName, HeadlessGame.LogFileName);

    /// <summary>
    /// Windowed and headless commands are both listed, the empty array being a plain start. A new
    /// command that opens the data folder belongs here too.
    /// </summary>
    public static TheoryData<string[]> EveryCommandThatOpensTheFolder => new()
    {
        Array.Empty<string>(),
        new[] { "--headless", "--frames", "1" },
        new[] { "play", "--headless", "--song", "1", "--autoplay", "perfect" },
        new[] { "play", "--song", "1" },
        new[] { "calibrate", "--headless", "--autoplay", "human" },
        new[] { "calibrate" },
        new[] { "screenshot", "shot.png" },
        new[] { "debug-crash" },
    };

    [Theory]
    [MemberData(nameof(EveryCommandThatOpensTheFolder))]
    public void A_second_start_over_a_folder_in_use_says_so_in_one_line_exits_2_and_leaves_the_folder_alone(string[] command)
    {
        File.WriteAllText(LogPath, EarlierLog);
        using var held = DataFolderLock.Take(_data.FullName);
        // Listed after the lock is taken, so whatever the lock itself puts in the folder is in
        // both lists and does not count as a change.
        var before = Directory.GetFileSystemEntries(_data.FullName).Order(StringComparer.Ordinal).ToList();

        var exit = CadenceCommandLine.Run([.. command, "--data-dir", _data.FullName], _output, _error);

        Assert.Equal(CadenceCommandLine.UsageError, exit);
        Assert.Equal(
            $"cadence: the data folder {_data.FullName} is in use by another game; close that one or give this one another --data-dir.",
            Assert.Single(_error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The log's text and the folder's entries are compared separately, since a changed file
        // would not show in a list of names.
        Assert.Equal(EarlierLog, File.ReadAllText(LogPath));
        Assert.Equal(before, Directory.GetFileSystemEntries(_data.FullName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_folder_is_free_again_once_a_run_is_over_and_other_folders_are_never_held()
    {
        // The second folder lies inside the held one, so this also shows that a lock does not
        // reach into subfolders.
        var other = _data.CreateSubdirectory("other").FullName;
        using (GameLaunch.Open(new LaunchOptions { DataDirectory = _data.FullName }, logToConsole: false))
        {
            Assert.Equal(0, CadenceCommandLine.Run(["--headless", "--frames", "1", "--data-dir", other], _output, _error));
            // The lock also refuses a second holder in the same process, not only another process.
            Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(_data.FullName));
        }

        // Run twice because the first run shows that the launch released the folder, and the
        // second that a command run does so too.
        Assert.Equal(0, CadenceCommandLine.Run(["--headless", "--frames", "1", "--data-dir", _data.FullName], _output, _error));
        Assert.Equal(0, CadenceCommandLine.Run(["--headless", "--frames", "1", "--data-dir", _data.FullName], _output, _error));
    }

    [Fact]
    public void Hosts_that_run_the_game_without_a_launch_take_no_lock()
    {
        // The lock is held by the test throughout, so a host or save file that tried to take it
        // would fail.
        using var held = DataFolderLock.Take(_data.FullName);

        var host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, DataDirectory = _data.FullName });
        var save = new SaveFile("GlobleData/GlobleData.ksf", new Engine.Storage.SaveFileSettings { BaseDirectory = host.Runtime.Options.DataDirectory });
        save.Set("SavePlayNum", 1);
        save.Save();
        host.RunFrames(3);

        // Read back from disk through a new SaveFile. The default of 0 differs from the saved 1,
        // so a save that never reached the file is noticed.
        Assert.Equal(1, SaveFile.Open(save.Path).Get("SavePlayNum", 0));
    }

    [Fact]
    public void A_game_killed_outright_leaves_its_folder_free_and_while_it_ran_a_second_game_was_refused()
    {
        using (var first = GameProcess.Start(_data.FullName, "--headless", "--frames", "2000000000"))
        {
            // The first game must be well into its start before the second one tries, or the two
            // would race for the folder.
            first.WaitForLogLine("Start-up: GameStart");

            var (refused, error) = GameProcess.Run(_data.FullName, "play", "--headless", "--song", "1", "--autoplay", "perfect");

            Assert.Equal(CadenceCommandLine.UsageError, refused);
            Assert.Contains($"the data folder {_data.FullName} is in use by another game", error, StringComparison.Ordinal);
            // A process cannot catch KILL, so none of its own clean-up runs and only the operating
            // system can free the folder.
            first.Signal("KILL");
            Assert.NotEqual(0, first.WaitForExit());
        }

        // Runs after the first process is known to have ended; a lock that depended on a left-over
        // file being deleted would refuse this start.
        Assert.Equal(0, GameProcess.Run(_data.FullName, "--headless", "--frames", "1").ExitCode);
    }
}
