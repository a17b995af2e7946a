namespace Cadence.Fuzz;

/// <summary>What one input did: read, refused with the reader's own error, or a finding.</summary>
internal enum OutcomeKind
{
    Read,
    Refused,
    Finding,
}

internal readonly record struct Outcome(OutcomeKind Kind, Exception? Exception)
{
    /// <summary>The exception's type and the frame it was thrown from, the key findings are grouped by.</summary>
    public string Signature => Exception is null ? Kind.ToString() : $"{Exception.GetType().FullName} at {ThrowSite(Exception)}";

    private static string ThrowSite(Exception exception)
    {
        var innermost = exception;
        while (innermost is FindingException { InnerException: { } inner })
        {
            innermost = inner;
        }

        var trace = new System.Diagnostics.StackTrace(innermost, fNeedFileInfo: false);
        foreach (var frame in trace.GetFrames())
        {
            if (frame.GetMethod() is { DeclaringType: { } type } method && type.Namespace?.StartsWith("Cadence", StringComparison.Ordinal) == true
                && !type.Namespace.StartsWith("Cadence.Fuzz", StringComparison.Ordinal))
            {
                return $"{type.FullName}.{method.Name}";
            }
        }

        return innermost is FindingException ? "the harness's check" : "(no game frame)";
    }
}
