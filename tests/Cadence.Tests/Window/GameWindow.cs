using System.Diagnostics;

namespace Cadence.Tests.Window;

/// <summary>
/// The real game in its own process and window, driven from outside with X pointer events the way a
/// player's mouse would, and followed through its trace file. Every wait polls for evidence and
/// gives up at one deadline for the whole run.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(40);

    private readonly Process _game;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly TimeSpan _budget;

    private GameWindow(Process game, TraceFile trace, string dataDirectory, TimeSpan budget)
    {
        _game = game;
        Trace = trace;
        DataDirectory = dataDirectory;
        _budget = budget;
    }

    public TraceFile Trace { get; }

    public string DataDirectory { get; }

    /// <summary>The X window id, once <see cref="WaitForWindow"/> has found it.</summary>
    public string WindowId { get; private set; } = "";

    public TimeSpan Elapsed => _clock.Elapsed;

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    public static string? MissingTools()
    {
        if (DisplayNeed.MissingDisplay() is { } reason)
        {
            return reason;
        }

        foreach (var tool in (string[])["xdotool", "import"])
        {
            if (!OnPath(tool))
            {
                return $"needs {tool} on PATH (.ci/apt-packages lists the package)";
            }
        }

        return null;
    }

    /// <summary>Starts the game built beside the tests with a fresh data folder and its trace switched on.</summary>
    public static GameWindow Launch(string folder, TimeSpan budget, params string[] extra) => LaunchCommand(folder, budget, [], extra);

    /// <summary>As <see cref="Launch"/>, running one of the game's commands (<c>play</c>, say) in its window.</summary>
    public static GameWindow LaunchCommand(string folder, TimeSpan budget, string[] command, params string[] extra)
    {
        var dataDirectory = Path.Combine(folder, "data");
        var tracePath = Path.Combine(folder, "trace.txt");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // The game speaks the desktop's language; these tests read English.
        start.Environment["LANG"] = "en_US.UTF-8";
        start.Environment.Remove("LC_ALL");
        foreach (var argument in (string[])[Path.Combine(AppContext.BaseDirectory, "cadence.dll"), .. command, "--data-dir", dataDirectory, "--trace", tracePath, .. extra])
        {
            start.ArgumentList.Add(argument);
        }

        var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");

        // Drained so that a chatty log never fills the pipe and stalls the game.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return new GameWindow(game, new TraceFile(tracePath), dataDirectory, budget);
    }

    /// <summary>Finds the game's window by its process and title.</summary>
    public void WaitForWindow()
    {
        var found = Run("xdotool", Remaining(), "search", "--sync", "--onlyvisible", "--pid", _game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Cadence$");
        WindowId = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[0];
    }

    /// <summary>A left click at a window pixel: move there, press, hold until the game has seen the press, release.</summary>
    public void Click((int X, int Y) at)
    {
        // The game reads the button's state once a frame, so a press released within one frame is
        // lost; on a busy machine a frame can last longer than any fixed hold, so the button stays
        // down until the trace shows the press.
        Trace.Refresh();
        var seen = Trace.Lines.Count;
        Run("xdotool", Remaining(), "mousemove", "--window", WindowId, Text(at.X), Text(at.Y), "mousedown", "1");
        WaitUntil("the game to see the press", t => HasPressSince(t, seen));
        Run("xdotool", Remaining(), "mouseup", "1");
    }

    private static bool HasPressSince(TraceFile trace, int from)
    {
        for (var i = from; i < trace.Lines.Count; i++)
        {
            if (trace.Lines[i].Contains(" press ", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A picture of the window as the X server shows it.</summary>
    public string Screenshot(string path)
    {
        Run("import", Remaining(), "-window", WindowId, path);
        return path;
    }

    /// <summary>Reads the trace until <paramref name="found"/> gives a value, failing with <paramref name="what"/> when time runs out.</summary>
    public T WaitFor<T>(string what, Func<TraceFile, T?> found)
        where T : class
    {
        while (true)
        {
            Trace.Refresh();
            if (found(Trace) is { } value)
            {
                return value;
            }

            if (_game.HasExited)
            {
                Assert.Fail($"the game exited (code {_game.ExitCode}) while waiting for {what}; trace:\n{Tail()}");
            }

            if (Remaining() <= TimeSpan.Zero)
            {
                Assert.Fail($"gave up after {_clock.Elapsed.TotalSeconds:F1} s waiting for {what}; trace:\n{Tail()}");
            }

            Thread.Sleep(PollInterval);
        }
    }

    /// <summary>Reads the trace until <paramref name="done"/> holds; see <see cref="WaitFor{T}"/>.</summary>
    public void WaitUntil(string what, Func<TraceFile, bool> done) => WaitFor(what, t => done(t) ? t : null);

    public void Dispose()
    {
        try
        {
            if (!_game.HasExited)
            {
                _game.Kill(entireProcessTree: true);
                _game.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // It exited between the check and the kill.
        }

        _game.Dispose();
    }

    private TimeSpan Remaining() => _budget - _clock.Elapsed;

    private string Tail()
    {
        var lines = Trace.Lines;
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Count - 15)));
    }

    private static string Run(string tool, TimeSpan timeout, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout > TimeSpan.Zero ? timeout : TimeSpan.Zero))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{tool} {string.Join(' ', arguments)} did not finish in the {timeout.TotalSeconds:0.0} s left of the test's time");
        }

        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', arguments)} failed ({process.ExitCode}): {error.Result}");
        return output.Result;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, tool)));

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
