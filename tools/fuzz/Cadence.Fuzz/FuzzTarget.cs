namespace Cadence.Fuzz;

/// <summary>
/// One reader under the fuzzer: it is handed the fuzzer's bytes and either reads them or refuses
/// them with the reader's own error type. Anything else that escapes <see cref="Run"/> is a finding.
/// </summary>
internal abstract class FuzzTarget
{
    /// <summary>The name run.sh and the findings folder use ("settings", "chart").</summary>
    public abstract string Name { get; }

    /// <summary>What is fed to what, for the listing.</summary>
    public abstract string Description { get; }

    /// <summary>Feeds the bytes to the reader; returns normally for an input that was read.</summary>
    public abstract void Run(ReadOnlySpan<byte> input);

    /// <summary>Whether the reader's answer is one of the errors it documents for bad input.</summary>
    public abstract bool IsRefusal(Exception exception);
}
