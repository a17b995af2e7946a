using System.Runtime.CompilerServices;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;

namespace Cadence.Hosting;

/// <summary>Where <see cref="DebugCrash"/> throws.</summary>
public enum CrashThread
{
    Main,
    Background,
    Task,
}

/// <summary>
/// A test-only crash: starts the headless game, runs a few frames so the log has something to show,
/// then throws an exception nothing catches, on the thread asked for, so the crash reporter can be
/// seen at work from outside the process. The exception wraps others, as real ones often do.
/// </summary>
public static class DebugCrash
{
    public const int FramesBefore = 30;

    public static int Run(LaunchOptions launch, CrashThread thread)
    {
        using var game = GameLaunch.Open(launch);
        var host = new HeadlessHost(game.RuntimeOptions(headless: true));
        host.InstallSynchronizationContext();
        game.Start(host.Runtime);
        host.RunFrames(FramesBefore);
        Log.Info($"Debug crash: throwing on the {thread.ToString().ToLowerInvariant()} thread after {host.FrameCount} frames.");
        switch (thread)
        {
            case CrashThread.Main:
                throw Failure("main thread");
            case CrashThread.Background:
                var worker = new Thread(() => throw Failure("background thread")) { Name = "Cadence debug crash", IsBackground = true };
                worker.Start();

                // The process ends inside this wait, once the reporter has written its report.
                worker.Join();
                return 1;
            default:
                var before = CrashReporter.Existing(game.DataDirectory).Count;
                ForgetFailedTask();

                // A task's lost failure is only noticed when the task is collected, and the pool
                // thread that ran it may still hold it for a moment on a busy machine: collect until
                // the report is there, a bounded number of times.
                for (var attempt = 0; attempt < 200 && CrashReporter.Existing(game.DataDirectory).Count == before; attempt++)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    Thread.Sleep(attempt == 0 ? 0 : 10);
                }

                host.RunFrames(FramesBefore);
                Log.Info($"Debug crash: the game went on after the task's failure, to frame {host.FrameCount}.");
                return 0;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ForgetFailedTask()
    {
        var task = Task.Run(new Action(() => throw Failure("task")));
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }

    private static InvalidOperationException Failure(string where) =>
        new($"Debug crash on the {where}.", new AggregateException("Two causes.", new FormatException("The first cause."), new TimeoutException("The second cause.")));
}
