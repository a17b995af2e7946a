namespace Cadence.Import;

/// <summary>The steps of an import, in the order they run.</summary>
public enum ImportStage
{
    Reading,
    Decoding,
    Leveling,
    Analysing,
    Charting,
}
