using System.Runtime.InteropServices;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Hosting;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into the game's own quit, taken on the main thread at the next
/// frame, so the save and the preferences reach the disk as when the window is closed and the
/// process exits 0. A second signal is left to its default and ends the process at once: a game
/// that no longer runs frames can still be stopped.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly Runtime _runtime;
    private readonly PosixSignalRegistration[] _registrations;
    private int _heard;

    public QuitSignals(Runtime runtime)
    {
        _runtime = runtime;
        _registrations = [.. ((PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP]).Select(signal => PosixSignalRegistration.Create(signal, OnSignal))];
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _heard) > 1)
        {
            return;
        }

        context.Cancel = true;
        Log.Info($"Quit asked for by {context.Signal}: the game saves and shuts down.");
        _runtime.Dispatcher.Post(_runtime.RequestQuit);
    }
}
