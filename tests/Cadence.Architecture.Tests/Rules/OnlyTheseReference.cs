/*
 * Fences off one assembly by using two sources: the reference lists in assembly metadata decide
 * who offends, and the type graph then explains each offence. Check first reports entries in the
 * allow list that no longer mean anything, then the offenders in ordinal order.
 */
using Cadence.Architecture.Tests.Reading;

namespace Cadence.Architecture.Tests.Rules;

/// <summary>
/// No assembly but <see cref="Users"/> lists <see cref="Assembly"/> among its references. A breach names
/// the assembly and each of its types with the type it uses from there.
/// </summary>
public sealed record OnlyTheseReference(string Assembly, params string[] Users) : IArchitectureRule
{
    public string Description => Users.Length == 0
        ? $"no assembly references assembly {Assembly}"
        : $"only {string.Join(", ", Users)} reference assembly {Assembly}";

    public IReadOnlyList<string> Check(ReferenceGraph graph)
    {
        var lines = new List<string>();
        lines.AddRange(Users.Where(user => !graph.Assemblies.Contains(user)).Select(user => $"assembly {user} was not read"));
        // One user that still references the assembly is enough to keep this quiet. An unread user
        // has an empty reference set, so a list holding only unread names gives both messages.
        // With no users the rule forbids every read assembly and this check is skipped.
        if (Users.Length > 0 && !Users.Any(user => graph.AssemblyReferencesOf(user).Contains(Assembly)))
        {
            lines.Add($"none of {string.Join(", ", Users)} references assembly {Assembly}; is that still its name?");
        }

        var offenders = graph.Assemblies
            .Where(name => !Users.Contains(name) && graph.AssemblyReferencesOf(name).Contains(Assembly))
            .Order(StringComparer.Ordinal);
        foreach (var offender in offenders)
        {
            // Added even when no type pair follows, since the metadata list alone makes the
            // breach.
            lines.Add($"assembly {offender} references assembly {Assembly}");
            lines.AddRange(graph
                .Dependencies(from: type => type.Assembly == offender, to: type => type.Assembly == Assembly)
                .Select(dependency => $"  {dependency}")
                .Order(StringComparer.Ordinal));
        }

        return lines;
    }
}
