namespace Cadence.Game.Sdk;

/// <summary>
/// The crash reporter as the bootstrap switches it on and the debug panel asks after it. The crash
/// reporting work puts the real reporter behind these.
/// </summary>
public static class CrashReporter
{
    /// <summary>Whether the reporter has its exception handler in place.</summary>
    public static bool IsInitialized => State.Initialized;

    public static void SetDebugMode(bool debug) => State.Debug = debug;

    public static void EnableExceptionHandler() => State.Initialized = true;

    private static CrashReporterState State => GameContext.Current.Get<CrashReporterState>();

    private sealed class CrashReporterState
    {
        public bool Debug { get; set; }

        public bool Initialized { get; set; }
    }
}
