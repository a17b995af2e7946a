/*
 * Runs a table of architecture rules against a reference graph read from this test assembly itself
 * and compares the lines each rule returns with the lines the table expects. The table's keys
 * become the theory's case names, and the test looks the rule and its expected lines up again by
 * that name. The graph is built on first use and shared by the cases. Fixtures are found by
 * namespace text alone, so renaming a fixture type or namespace means changing the strings here
 * too.
 */
using Cadence.Architecture.Tests.Reading;
using Cadence.Architecture.Tests.Rules;

namespace Cadence.Architecture.Tests;

/// <summary>
/// Each rule, run on the fixtures compiled into this assembly, reports exactly the breaches they were
/// written to have, and reports a scope that matches nothing rather than passing.
/// </summary>
public sealed class RuleTests
{
    /// <summary>
    /// These names are matched as text, so the compiler does not notice when one goes stale. Where
    /// a rule takes a Scope, the string converts implicitly to a namespace scope, which also takes
    /// in nested namespaces.
    /// </summary>
    private const string Cycle = "Cadence.Architecture.Tests.Fixtures.Cycle";
    private const string Kernel = "Cadence.Architecture.Tests.Fixtures.Layers.Kernel";
    private const string Screens = "Cadence.Architecture.Tests.Fixtures.Layers.Screens";
    private const string Channels = "Cadence.Architecture.Tests.Fixtures.Channels";

    /// <summary>
    /// Must stay above s_cases: static initializers run in textual order, and the table puts this
    /// name into both its rules and its expected lines.
    /// </summary>
    private static readonly string s_here = typeof(RuleTests).Assembly.GetName().Name!;

    /// <summary>
    /// Reads the compiled file on disk once, when the first case asks for it.
    /// </summary>
    private static readonly Lazy<ReferenceGraph> s_fixtures = new(() => ReferenceGraph.Read([typeof(RuleTests).Assembly.Location]));

    /// <summary>
    /// Line order and leading spaces are part of each expectation. Messages about unmatched scopes
    /// come before breaches, and breaches are in ordinal order, so Clock precedes Ticker. In the
    /// cycle case each dependency has one type pair, so the tie on pair count is settled by the
    /// name of the source namespace.
    /// </summary>
    private static readonly Dictionary<string, (IArchitectureRule Rule, string[] Breaches)> s_cases = new()
    {
        ["a cycle is named with one way round it and every pair behind it"] = (
            new NamespacesFormNoCycle(s_here, Cycle),
            [
                $"these 3 namespaces depend on one another: {Cycle}.Alpha, {Cycle}.Beta, {Cycle}.Gamma",
                $"  for one: {Cycle}.Alpha → {Cycle}.Beta → {Cycle}.Gamma → {Cycle}.Alpha",
                $"  {Cycle}.Alpha → {Cycle}.Beta: {Cycle}.Alpha.First → {Cycle}.Beta.Second",
                $"  {Cycle}.Beta → {Cycle}.Gamma: {Cycle}.Beta.Second → {Cycle}.Gamma.Third",
                $"  {Cycle}.Gamma → {Cycle}.Alpha: {Cycle}.Gamma.Third → {Cycle}.Alpha.First",
            ]),
        ["namespaces that depend one way pass"] = (new NamespacesFormNoCycle(s_here, "Cadence.Architecture.Tests.Fixtures.Layers.Kernel"), []),
        ["a cycle rule on an empty namespace says so"] = (
            new NamespacesFormNoCycle(s_here, "Cadence.Architecture.Tests.Fixtures.Nowhere"),
            [$"no type of assembly {s_here} lies in Cadence.Architecture.Tests.Fixtures.Nowhere"]),
        ["a layer rule lists each offending type with the type it uses"] = (
            new MustNotReference(Kernel, Screens),
            [$"{Kernel}.Clock → {Screens}.Menu", $"{Kernel}.Ticker → {Screens}.Menu"]),
        ["the other direction is a rule of its own"] = (
            new MustNotReference(Screens, Kernel),
            [$"{Screens}.Menu → {Kernel}.Clock"]),
        ["a layer rule can forbid a whole assembly"] = (
            new MustNotReference(Channels, Scope.Assembly("System.Text.RegularExpressions")),
            [$"{Channels}.ThroughOtherAssembly → System.Text.RegularExpressions.Regex"]),
        ["a layer rule names a scope that matches no type"] = (
            new MustNotReference("Cadence.Architecture.Tests.Fixtures.Layers.Kernal", Screens, Scope.Assembly("No.Such.Assembly")),
            ["no type lies in Cadence.Architecture.Tests.Fixtures.Layers.Kernal", "no type lies in assembly No.Such.Assembly"]),
        ["an assembly that may not use another is named with the types that do"] = (
            new OnlyTheseReference("System.Text.RegularExpressions"),
            [
                $"assembly {s_here} references assembly System.Text.RegularExpressions",
                $"  {Channels}.ThroughOtherAssembly → System.Text.RegularExpressions.Regex",
            ]),
        ["an assembly that may use another passes"] = (new OnlyTheseReference("System.Text.RegularExpressions", s_here), []),
        ["an allowed assembly that no longer uses the fenced one says so"] = (
            new OnlyTheseReference("No.Such.Assembly", s_here),
            [$"none of {s_here} references assembly No.Such.Assembly; is that still its name?"]),
        ["an allowed assembly that was not read says so"] = (
            new OnlyTheseReference("System.Text.RegularExpressions", s_here, "No.Such.Project"),
            ["assembly No.Such.Project was not read"]),
    };

    public static TheoryData<string> Cases => [.. s_cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rule_reports_exactly_the_breaches_of_the_fixture(string name)
    {
        var (rule, breaches) = s_cases[name];

        // The comparison goes element by element, so a missing, extra or reordered line fails; an
        // empty array means the rule must pass.
        Assert.Equal(breaches, rule.Check(s_fixtures.Value));
    }
}
