using System.Globalization;
using System.Reflection;

namespace Cadence.Engine.Diagnostics;

/// <summary>
/// Keeps one exception that comes back every frame from burying the log: the first
/// <see cref="LoggedInFull"/> of a kind are written in full, later ones only counted, and the count
/// is told at most once a <see cref="Window"/> and a last time when the exception stops (no repeat
/// for a window) or the log closes. Two exceptions are of a kind when their type, message and throw
/// site match. Counting an exception allocates nothing. Safe to call from any thread.
/// </summary>
internal sealed class ExceptionRepeats
{
    public const int LoggedInFull = 5;

    /// <summary>How many kinds are told apart at once; past that, a new kind is written in full each time.</summary>
    public const int Capacity = 32;

    public static readonly TimeSpan Window = TimeSpan.FromSeconds(1);

    private readonly Lock _gate = new();
    private readonly Kind[] _kinds = new Kind[Capacity];
    private int _used;

    // Kinds with repeats counted and not yet closed by a last line; read without the lock so a log
    // line costs nothing while nothing repeats.
    private int _repeating;

    /// <summary>
    /// Notes <paramref name="exception"/> at <paramref name="now"/>; true when it is to be written in
    /// full, false when it was only counted.
    /// </summary>
    public bool Admit(Exception exception, DateTime now)
    {
        var type = exception.GetType();
        var message = exception.Message;
        var site = SiteOf(exception);
        lock (_gate)
        {
            var index = Find(type, message, site);
            if (index < 0)
            {
                index = Claim();
                if (index < 0)
                {
                    return true;
                }

                _kinds[index] = new Kind { Type = type, Message = message, Site = site };
            }

            ref var kind = ref _kinds[index];
            kind.Total++;
            kind.LastSeen = now;
            if (kind.Total <= LoggedInFull)
            {
                return true;
            }

            if (!kind.Repeating)
            {
                kind.Repeating = true;
                kind.WindowStart = now;
                _repeating++;
            }

            kind.Counted++;
            return false;
        }
    }

    /// <summary>
    /// The next line owed at <paramref name="now"/>: a count whose window has passed, or the last
    /// count of a kind that stopped; with <paramref name="closing"/>, the last count of every kind
    /// still counting. False when none is owed.
    /// </summary>
    public bool TakeLine(DateTime now, bool closing, out string line)
    {
        line = "";
        if (Volatile.Read(ref _repeating) == 0)
        {
            return false;
        }

        lock (_gate)
        {
            for (var i = 0; i < _used; i++)
            {
                ref var kind = ref _kinds[i];
                if (!kind.Repeating)
                {
                    continue;
                }

                // A clock set back (the system's, or a test's) starts the window again rather than holding the count.
                if (now < kind.WindowStart)
                {
                    kind.WindowStart = now;
                    kind.LastSeen = now;
                }

                var stopped = now - kind.LastSeen >= Window;
                if (closing || stopped)
                {
                    line = string.Create(CultureInfo.InvariantCulture, $"{Label(kind)} repeated {kind.Counted} more {Times(kind.Counted)} {(stopped ? "before it stopped" : "until the log closed")}; {kind.Total} {Times(kind.Total)} in all.");
                    kind.Repeating = false;
                    kind.Counted = 0;
                    _repeating--;
                    return true;
                }

                if (now - kind.WindowStart >= Window && kind.Counted > 0)
                {
                    line = string.Create(CultureInfo.InvariantCulture, $"{Label(kind)} repeated {kind.Counted} {Times(kind.Counted)} in the last second.");
                    kind.Counted = 0;
                    kind.WindowStart = now;
                    return true;
                }
            }
        }

        return false;
    }

    // Where it was thrown; an exception made and never thrown has no site.
    private static MethodBase? SiteOf(Exception exception)
    {
#pragma warning disable IL2026 // the site only tells kinds apart; a trimmed-away method reads as none
        return exception.TargetSite;
#pragma warning restore IL2026
    }

    private static string Times(int count) => count == 1 ? "time" : "times";

    private static string Label(in Kind kind) =>
        kind.Site is { } site
            ? $"{kind.Type.FullName}: {kind.Message} (thrown in {site.DeclaringType?.FullName}.{site.Name})"
            : $"{kind.Type.FullName}: {kind.Message}";

    private int Find(Type type, string message, MethodBase? site)
    {
        for (var i = 0; i < _used; i++)
        {
            ref var kind = ref _kinds[i];
            if (kind.Type == type && kind.Site == site && string.Equals(kind.Message, message, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    // A free place, else the one seen longest ago of those no longer counting; -1 when every kind
    // is counting.
    private int Claim()
    {
        if (_used < _kinds.Length)
        {
            return _used++;
        }

        var oldest = -1;
        for (var i = 0; i < _kinds.Length; i++)
        {
            if (!_kinds[i].Repeating && (oldest < 0 || _kinds[i].LastSeen < _kinds[oldest].LastSeen))
            {
                oldest = i;
            }
        }

        return oldest;
    }

    private struct Kind
    {
        public Type Type;
        public string Message;
        public MethodBase? Site;
        public int Total;
        public int Counted;
        public bool Repeating;
        public DateTime WindowStart;
        public DateTime LastSeen;
    }
}
