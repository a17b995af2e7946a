using Cadence.Engine.Scenes;

namespace Cadence.Hosting;

/// <summary>
/// What only the game's own process listens for: exceptions nothing caught (on a background thread,
/// in a task nobody awaited, or on the main thread through <see cref="ReportMainThreadCrash"/>) and
/// the signals that ask it to quit. A run arms it with its crash reporter while its data directory is
/// open; tests that run the game inside their own process go without, so one test's crash never
/// lands in another's folder and a signal to the test runner still ends it.
/// </summary>
internal sealed class ProcessHooks : IDisposable
{
    private CrashReporter? _reporter;

    private ProcessHooks()
    {
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    /// <summary>Starts listening; the program's entry does it once.</summary>
    public static ProcessHooks Install() => new();

    /// <summary>Makes <paramref name="reporter"/> the one that writes reports until the returned handle is disposed.</summary>
    public IDisposable Arm(CrashReporter reporter)
    {
        Volatile.Write(ref _reporter, reporter);
        return new Disarm(this, reporter);
    }

    /// <summary>Quits <paramref name="runtime"/> cleanly on SIGTERM, SIGINT and SIGHUP until the returned handle is disposed.</summary>
    public static IDisposable ListenForQuit(Runtime runtime) => new QuitSignals(runtime);

    /// <summary>
    /// Reports an exception that left the main thread's command. Meant for an exception filter, which
    /// runs before the run's own clean-up has closed the log. Returns whether a report was written.
    /// </summary>
    public bool ReportMainThreadCrash(Exception exception, out string? reportPath)
    {
        reportPath = Volatile.Read(ref _reporter)?.Report(exception, CrashOrigin.MainThread);
        return reportPath is not null;
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
    }

    // The process ends when this returns, so the report and the log are on disk before it does.
    private void OnUnhandledException(object? sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception exception)
        {
            Volatile.Read(ref _reporter)?.Report(exception, CrashOrigin.BackgroundThread);
        }
    }

    // A task's lost failure does not end the process; it is reported, and the game goes on.
    private void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs args)
    {
        if (Volatile.Read(ref _reporter) is { } reporter)
        {
            reporter.Report(args.Exception, CrashOrigin.UnobservedTask);
            args.SetObserved();
        }
    }

    private sealed class Disarm(ProcessHooks hooks, CrashReporter reporter) : IDisposable
    {
        public void Dispose() => Interlocked.CompareExchange(ref hooks._reporter, null, reporter);
    }
}
