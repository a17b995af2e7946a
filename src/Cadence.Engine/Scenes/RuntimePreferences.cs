using Cadence.Engine.Storage;

namespace Cadence.Engine.Scenes;

/// <summary>
/// The preference store of a runtime's data directory, one per runtime and made on first use. The
/// runtime's audio keeps its volumes there and the preferences shortcut reads the same store, so
/// where it lives is decided here only.
/// </summary>
internal static class RuntimePreferences
{
    public static PreferenceStore Of(Runtime runtime) =>
        runtime.Attachment(static owner => new PreferenceStore(Path.Combine(owner.Options.DataDirectory, PreferenceStore.FileName)));
}
