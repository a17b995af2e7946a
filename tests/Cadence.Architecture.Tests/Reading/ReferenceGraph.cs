namespace Cadence.Architecture.Tests.Reading;

/// <summary>The types of a set of compiled assemblies, each with the types it refers to.</summary>
public sealed class ReferenceGraph
{
    private static readonly IReadOnlySet<TypeKey> s_none = new HashSet<TypeKey>();
    private static readonly IReadOnlySet<string> s_noAssemblies = new HashSet<string>();

    private readonly Dictionary<TypeKey, IReadOnlySet<TypeKey>> _references = [];
    private readonly Dictionary<string, IReadOnlySet<string>> _assemblyReferences = [];
    private readonly Lazy<IReadOnlySet<TypeKey>> _named;

    public ReferenceGraph(IEnumerable<AssemblyContents> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            if (!_assemblyReferences.TryAdd(assembly.Name, assembly.AssemblyReferences))
            {
                throw new ArgumentException($"Assembly {assembly.Name} is read twice.", nameof(assemblies));
            }

            foreach (var (type, references) in assembly.References)
            {
                _references.Add(type, references);
            }
        }

        _named = new(() => _references.Keys.Concat(_references.Values.SelectMany(used => used)).ToHashSet());
    }

    public static ReferenceGraph Read(IEnumerable<string> paths) => new(paths.Select(AssemblyReader.Read));

    /// <summary>The names of the assemblies read.</summary>
    public IReadOnlyCollection<string> Assemblies => _assemblyReferences.Keys;

    /// <summary>The types the read assemblies define (compiler-made nested types folded into theirs).</summary>
    public IReadOnlyCollection<TypeKey> Types => _references.Keys;

    /// <summary>The types defined in the read assemblies and every type they refer to.</summary>
    public IReadOnlySet<TypeKey> NamedTypes => _named.Value;

    public IReadOnlySet<TypeKey> ReferencesOf(TypeKey type) => _references.GetValueOrDefault(type, s_none);

    /// <summary>The assemblies a read assembly's metadata lists as references.</summary>
    public IReadOnlySet<string> AssemblyReferencesOf(string assembly) =>
        _assemblyReferences.GetValueOrDefault(assembly, s_noAssemblies);

    /// <summary>Every reference from a type of <paramref name="from"/> to a type of <paramref name="to"/>.</summary>
    public IEnumerable<TypeDependency> Dependencies(Func<TypeKey, bool> from, Func<TypeKey, bool> to) =>
        _references
            .Where(pair => from(pair.Key))
            .SelectMany(pair => pair.Value.Where(to).Select(used => new TypeDependency(pair.Key, used)));

    /// <summary>
    /// The references between the given types grouped by namespace: for each namespace, the other
    /// namespaces its types refer to, with the type pairs that make each such dependency.
    /// </summary>
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, IReadOnlyList<TypeDependency>>> ByNamespace(
        Func<TypeKey, bool> within)
    {
        var grouped = _references.Keys.Where(within).Select(type => type.Namespace).Distinct()
            .ToDictionary(space => space, _ => new Dictionary<string, List<TypeDependency>>());
        foreach (var dependency in Dependencies(within, within))
        {
            if (dependency.From.Namespace == dependency.To.Namespace)
            {
                continue;
            }

            var targets = grouped[dependency.From.Namespace];
            if (!targets.TryGetValue(dependency.To.Namespace, out var pairs))
            {
                pairs = [];
                targets[dependency.To.Namespace] = pairs;
            }

            pairs.Add(dependency);
        }

        return grouped.ToDictionary(
            pair => pair.Key,
            pair => (IReadOnlyDictionary<string, IReadOnlyList<TypeDependency>>)pair.Value.ToDictionary(
                target => target.Key,
                target => (IReadOnlyList<TypeDependency>)[.. target.Value.OrderBy(d => d.ToString(), StringComparer.Ordinal)]));
    }
}
