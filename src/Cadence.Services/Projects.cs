namespace Cadence.Services;

/// <summary>The games this server answers, from its settings.</summary>
public sealed class Projects(IEnumerable<string> ids)
{
    private readonly HashSet<string> _ids = new(ids, StringComparer.Ordinal);

    public bool Knows(string? projectId) => projectId is not null && _ids.Contains(projectId);
}
