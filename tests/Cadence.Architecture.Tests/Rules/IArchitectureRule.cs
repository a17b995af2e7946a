using Cadence.Architecture.Tests.Reading;

namespace Cadence.Architecture.Tests.Rules;

public interface IArchitectureRule
{
    /// <summary>What the rule asks, as one sentence; it also names the rule's test case.</summary>
    string Description { get; }

    /// <summary>
    /// One line per breach, empty when the code keeps the rule. A rule whose scopes match nothing in the
    /// graph says so too: after a rename it would otherwise pass without checking anything.
    /// </summary>
    IReadOnlyList<string> Check(ReferenceGraph graph);
}
