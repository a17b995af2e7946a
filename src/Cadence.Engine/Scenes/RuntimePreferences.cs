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
        runtime.Attachment(static owner =>
        {
            var path = Path.Combine(owner.Options.DataDirectory, PreferenceStore.FileName);
            return owner.Options.PreferenceWriteDelay is { } delay ? new PreferenceStore(path, delay) : new PreferenceStore(path);
        });

    /// <summary>Puts the runtime's waiting preference changes on the disk, if it has opened its store.</summary>
    public static void Flush(Runtime runtime) => runtime.ExistingAttachment<PreferenceStore>()?.Flush();
}
