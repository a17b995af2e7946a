/*
 * Maps a target's name to a new fuzz target through a switch, beside a separate list of the same
 * names.
 */
namespace Cadence.Fuzz.Targets;

/// <summary>Every reader under the fuzzer, by the name run.sh passes.</summary>
internal static class TargetList
{
    /// <summary>
    /// Kept in step with the switch in Create by hand: a name added only here is listed but still
    /// throws.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = ["settings", "save", "preferences", "manifest", "bundle", "chart", "layout", "audio", "tables"];

    /// <summary>
    /// Matching is exact and case-sensitive, so "Save" throws, with Names in the message.
    /// </summary>
    public static FuzzTarget Create(string name) => name switch
    {
        "settings" => new SettingsTarget(),
        "save" => new SaveTarget(),
        "preferences" => new PreferencesTarget(),
        "manifest" => new ManifestTarget(),
        "bundle" => new BundleTarget(),
        "chart" => new ChartTarget(),
        "layout" => new LayoutTarget(),
        "audio" => new AudioTarget(),
        "tables" => new TablesTarget(),
        _ => throw new ArgumentException($"There is no fuzz target \"{name}\"; the targets are {string.Join(", ", Names)}.", nameof(name)),
    };
}
