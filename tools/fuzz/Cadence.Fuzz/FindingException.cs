namespace Cadence.Fuzz;

/// <summary>A check of the harness failed for an input the reader did not refuse: always a finding.</summary>
internal sealed class FindingException : Exception
{
    public FindingException()
    {
    }

    public FindingException(string message)
        : base(message)
    {
    }

    public FindingException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
