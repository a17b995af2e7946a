/*
 * Starts the server with dotnet from the load program's own build folder and learns its address
 * from its console output. StartAsync returns an instance only once that address is known, so a
 * caller can send requests at once. Cpu is a running total, to be read before and after a phase
 * and subtracted. Disposing ends the child process.
 */
using System.Diagnostics;

namespace Cadence.Services.Load;

/// <summary>
/// The services server as a child process on a free loopback port, so the load program's own CPU
/// and the server's are measured apart.
/// </summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private const string ListeningLine = "Now listening on: ";

    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>CPU time the server has used so far.</summary>
    public TimeSpan Cpu
    {
        get
        {
            // Process keeps the values it has read, so without the refresh a second reading could
            // repeat the first.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <param name="settings">Settings of the "Services" section as "Key=Value".</param>
    public static async Task<ServerProcess> StartAsync(IEnumerable<string> settings, TimeSpan startTimeout)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Cadence.Services.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(dll);
        // Port 0 lets the system pick a free port, so the real one is known only from the
        // listening line.
        start.ArgumentList.Add("--Services:Listen=http://127.0.0.1:0");
        start.ArgumentList.Add("--Logging:LogLevel:Default=Warning");
        // The listening line is logged at Information under this category; with the Warning
        // default alone it would not appear and the start would time out.
        start.ArgumentList.Add("--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information");
        foreach (var setting in settings)
        {
            start.ArgumentList.Add("--Services:" + setting);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        // Continuations run elsewhere, so the caller's code does not run on the thread that
        // delivers the output.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) => Watch(line.Data, listening);
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { Length: > 0 } text)
            {
                Console.Error.WriteLine("server: " + text);
            }
        };
        // Both pipes are drained for the whole run, since a full one would block the server.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.EnableRaisingEvents = true;
        // An exit after the address arrived changes nothing here, because the task is already
        // completed.
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException($"the server exited with {process.ExitCode} before it listened"));

        try
        {
            var address = await listening.Task.WaitAsync(startTimeout);
            return new ServerProcess(process, address);
        }
        catch
        {
            // Reached on a timeout or an early exit, so no child outlives a failed start.
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    private static void Watch(string? line, TaskCompletionSource<Uri> listening)
    {
        if (line is null)
        {
            return;
        }

        var at = line.IndexOf(ListeningLine, StringComparison.Ordinal);
        if (at >= 0)
        {
            listening.TrySetResult(new Uri(line[(at + ListeningLine.Length)..].Trim()));
        }
        else if (line.Contains("fail", StringComparison.OrdinalIgnoreCase) || line.Contains("error", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine("server: " + line);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Waiting after the kill means the server is gone before the caller goes on.
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
    }
}
