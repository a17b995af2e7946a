using Cadence.Engine.Diagnostics;

namespace Cadence.Fuzz;

/// <summary>
/// Runs one input through a target and sorts what happened. Besides exceptions it watches for two
/// quieter faults: a reader that allocates far more than any input could need (runaway memory that
/// the heap limit run.sh sets would only catch once the process is already starved), and a reader
/// that swallows an unexpected exception into the log as a stack trace.
/// </summary>
internal sealed class Harness
{
    // Inputs are at most a megabyte; a reader that allocates hundreds of times that is running away.
    private const long AllocationLimit = 256L << 20;

    private readonly FuzzTarget _target;
    private readonly LoggedExceptionSink _sink = new();

    public Harness(FuzzTarget target)
    {
        _target = target;
        // Readers log what they refuse; writing that out for every input would cost more than the reading.
        Log.SetSinks(_sink);
    }

    /// <summary>Runs the input; a finding is thrown, so that the fuzzer sees a crash.</summary>
    public void Execute(ReadOnlySpan<byte> input)
    {
        var outcome = Classify(input);
        if (outcome.Kind == OutcomeKind.Finding)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(outcome.Exception!);
        }
    }

    /// <summary>Runs the input and answers what it did without throwing.</summary>
    public Outcome Classify(ReadOnlySpan<byte> input)
    {
        _sink.Reset();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Outcome outcome;
        try
        {
            _target.Run(input);
            outcome = new Outcome(OutcomeKind.Read, null);
        }
        catch (Exception exception) when (_target.IsRefusal(exception))
        {
            outcome = new Outcome(OutcomeKind.Refused, exception);
        }
        catch (Exception exception)
        {
            return new Outcome(OutcomeKind.Finding, exception);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (allocated > AllocationLimit)
        {
            return new Outcome(OutcomeKind.Finding, new FindingException($"the reader allocated {allocated >> 20} MB for {input.Length} bytes of input"));
        }

        if (_sink.FirstException is { } logged)
        {
            return new Outcome(OutcomeKind.Finding, new FindingException($"the reader logged an exception instead of refusing the input: {FirstLine(logged)}"));
        }

        return outcome;
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? text : text[..end].TrimEnd('\r');
    }

    private sealed class LoggedExceptionSink : ILogSink
    {
        public string? FirstException { get; private set; }

        public void Reset() => FirstException = null;

        public void Write(in LogEntry entry)
        {
            if (entry.Type == LogType.Exception)
            {
                FirstException ??= entry.Message;
            }
        }
    }
}
