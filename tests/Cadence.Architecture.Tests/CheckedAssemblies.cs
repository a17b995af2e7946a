using System.Reflection;
using Cadence.Architecture.Tests.Reading;

namespace Cadence.Architecture.Tests;

/// <summary>
/// The solution's other projects and the assemblies they build, as this project's build wrote them into
/// its own metadata, and the graph read from those assemblies once per test run.
/// </summary>
internal static class CheckedAssemblies
{
    private const string ProjectKeyPrefix = "CheckedAssembly:";

    /// <summary>Project file → the assembly it builds, both as full paths.</summary>
    public static IReadOnlyDictionary<string, string> Projects { get; } = Metadata()
        .Where(attribute => attribute.Key.StartsWith(ProjectKeyPrefix, StringComparison.Ordinal))
        .ToDictionary(attribute => Path.GetFullPath(attribute.Key[ProjectKeyPrefix.Length..]), attribute => attribute.Value!);

    public static string Solution { get; } = Metadata().Single(attribute => attribute.Key == "Solution").Value!;

    private static readonly Lazy<ReferenceGraph> s_graph = new(() => ReferenceGraph.Read(Projects.Values));

    public static ReferenceGraph Graph => s_graph.Value;

    private static IEnumerable<AssemblyMetadataAttribute> Metadata() =>
        typeof(CheckedAssemblies).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>();
}
