namespace Cadence.Fuzz;

/// <summary>
/// Shrinks a finding to fewer bytes that still give the same finding (the same exception type
/// thrown from the same game method): chunks are cut out, halving their size down to single bytes,
/// for as long as a cut keeps the finding.
/// </summary>
internal sealed class Minimizer(Harness harness)
{
    // Enough for inputs of tens of kilobytes; the bundle target takes a millisecond or two a try.
    private const int TryBudget = 40_000;

    public byte[] Minimize(byte[] input, out string signature)
    {
        var first = harness.Classify(input);
        if (first.Kind != OutcomeKind.Finding)
        {
            throw new ArgumentException($"the input is not a finding: {first.Kind}", nameof(input));
        }

        signature = first.Signature;
        var current = input;
        var tries = 0;
        for (var chunk = Math.Max(1, current.Length / 2); chunk >= 1 && tries < TryBudget; chunk = chunk == 1 ? 0 : Math.Max(1, chunk / 2))
        {
            var cut = true;
            while (cut && tries < TryBudget)
            {
                cut = false;
                for (var start = 0; start < current.Length && tries < TryBudget; tries++)
                {
                    var length = Math.Min(chunk, current.Length - start);
                    byte[] candidate = [.. current.AsSpan(0, start), .. current.AsSpan(start + length)];
                    var outcome = harness.Classify(candidate);
                    if (outcome.Kind == OutcomeKind.Finding && outcome.Signature == signature)
                    {
                        current = candidate;
                        cut = true;
                    }
                    else
                    {
                        start += length;
                    }
                }
            }
        }

        return current;
    }
}
