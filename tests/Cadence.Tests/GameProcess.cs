using System.Diagnostics;
using System.Globalization;

namespace Cadence.Tests;

/// <summary>
/// The built game as its own process on a data folder, for what only a whole process shows: crashes,
/// signals. Waits poll for evidence (the live log) and give up at one deadline.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(40);

    private readonly Process _process;
    private readonly Task<string> _error;
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    private GameProcess(Process process, string dataDirectory)
    {
        _process = process;
        DataDirectory = dataDirectory;
        _process.StandardOutput.ReadToEndAsync();
        _error = _process.StandardError.ReadToEndAsync();
    }

    public string DataDirectory { get; }

    public string LogPath => Path.Combine(DataDirectory, "cadence.log");

    public static GameProcess Start(string dataDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in (string[])[Path.Combine(AppContext.BaseDirectory, "cadence.dll"), .. arguments, "--data-dir", dataDirectory])
        {
            start.ArgumentList.Add(argument);
        }

        return new GameProcess(Process.Start(start) ?? throw new InvalidOperationException("the game did not start"), dataDirectory);
    }

    /// <summary>Runs the game to its end; returns its exit code and standard error.</summary>
    public static (int ExitCode, string Error) Run(string dataDirectory, params string[] arguments)
    {
        using var game = Start(dataDirectory, arguments);
        return (game.WaitForExit(), game._error.Result);
    }

    public int WaitForExit()
    {
        Assert.True(_process.WaitForExit(Deadline - _clock.Elapsed), $"the game did not exit in {Deadline.TotalSeconds} s");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Reads the log, as another program would while the game writes it, until a line holds <paramref name="text"/>.</summary>
    public void WaitForLogLine(string text)
    {
        while (!ReadLog().Any(line => line.Contains(text, StringComparison.Ordinal)))
        {
            Assert.False(_process.HasExited, $"the game exited (code {(_process.HasExited ? _process.ExitCode : 0)}) before its log said \"{text}\"");
            Assert.True(_clock.Elapsed < Deadline, $"the log did not say \"{text}\" within {Deadline.TotalSeconds} s");
            Thread.Sleep(PollInterval);
        }
    }

    public string[] ReadLog()
    {
        if (!File.Exists(LogPath))
        {
            return [];
        }

        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Sends a signal by name ("TERM", "INT"), as a desktop's session or a terminal would.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, _process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // It exited between the check and the kill.
        }

        _process.Dispose();
    }
}
