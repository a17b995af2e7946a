using System.Diagnostics;

namespace Cadence.Engine.Raylib.Tests;

/// <summary>
/// A sound server with a silent sink that still plays in real time, so the device path runs for real
/// on a machine without a sound card. Uses the one the environment names, else starts a private one
/// (stopped when the test run ends) if the server program is installed.
/// </summary>
internal static class SoundServer
{
    private static readonly Lazy<string?> s_unavailable = new(Prepare);
    private static int s_startedPid;

    /// <summary>Why no sound server can be used here, or null when one is running.</summary>
    public static string? Unavailable => s_unavailable.Value;

    private static string? Prepare()
    {
        if (NativeEnvironment.Get("PULSE_SERVER") is { Length: > 0 } named && SocketOf(named) is { } namedSocket && File.Exists(namedSocket))
        {
            return null;
        }

        var program = FindOnPath("pulseaudio");
        if (program is null)
        {
            return "no sound server: install pulseaudio (a null sink is started for the tests) or run the tests with a sound card";
        }

        var home = Path.Combine(Path.GetTempPath(), "cadence-sound-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(home);
        var start = new ProcessStartInfo(program)
        {
            ArgumentList = { "-n", "--daemonize=yes", "--exit-idle-time=-1", "-L", "module-null-sink rate=48000", "-L", "module-native-protocol-unix" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["HOME"] = home;
        start.Environment["XDG_RUNTIME_DIR"] = home;
        using (var process = Process.Start(start)!)
        {
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(10_000) || process.ExitCode != 0)
            {
                return $"the sound server did not start: {errors.Result.Trim()}";
            }
        }

        var socket = Path.Combine(home, "pulse", "native");
        if (!File.Exists(socket))
        {
            return $"the sound server started but left no socket at {socket}";
        }

        if (int.TryParse(File.ReadAllText(Path.Combine(home, "pulse", "pid")).Trim(), out var pid))
        {
            s_startedPid = pid;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => StopStarted(home);
        }

        NativeEnvironment.Set("PULSE_SERVER", "unix:" + socket);
        return null;
    }

    private static void StopStarted(string home)
    {
        try
        {
            using var server = Process.GetProcessById(s_startedPid);
            server.Kill();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }

        // The server removes its own files as it goes, which can race the first attempts.
        for (var attempt = 0; attempt < 20 && Directory.Exists(home); attempt++)
        {
            try
            {
                Directory.Delete(home, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(50);
            }
        }
    }

    private static string? SocketOf(string server) =>
        server.StartsWith("unix:", StringComparison.Ordinal) ? server["unix:".Length..] : server.StartsWith('/') ? server : null;

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);
}

/// <summary>A test that plays through a real (possibly silent) sound server: skipped, with the reason, where none can run.</summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    public SoundDeviceFactAttribute()
    {
        if (SoundServer.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
