namespace Cadence.Fuzz.Targets;

/// <summary>
/// A save file or the preference store's file: the document is read as the store loads it, and
/// whatever reads must also write back and read again to the same bytes, since the store writes
/// out what it loaded at the next save.
/// </summary>
internal abstract class StoreDocumentTarget : FuzzTarget
{
    private static readonly Lazy<SaveDocumentAccess> s_access = new(() => new SaveDocumentAccess());

    protected abstract string Format { get; }

    public override void Run(ReadOnlySpan<byte> input)
    {
        var access = s_access.Value;
        var entries = access.Read(input.ToArray(), Format);
        var written = access.Write(Format, entries);
        object again;
        try
        {
            again = access.Read(written, Format);
        }
        catch (FormatException exception)
        {
            throw new FindingException($"a document that was read wrote back as one that is refused: {exception.Message}", exception);
        }

        if (!written.AsSpan().SequenceEqual(access.Write(Format, again)))
        {
            throw new FindingException("a document that was read does not write back to the same bytes twice");
        }
    }

    public override bool IsRefusal(Exception exception) => exception is FormatException;
}

internal sealed class SaveTarget : StoreDocumentTarget
{
    public override string Name => "save";

    public override string Description => "GlobleData.ksf bytes, read as the save file reads them, then written back and read again";

    protected override string Format => Cadence.Engine.SaveFile.DocumentFormat;
}

internal sealed class PreferencesTarget : StoreDocumentTarget
{
    public override string Name => "preferences";

    public override string Description => "preferences.json bytes, read as the preference store reads them, then written back and read again";

    protected override string Format => Cadence.Engine.Storage.PreferenceStore.DocumentFormat;
}
