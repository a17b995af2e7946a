namespace Cadence.Import.Analysis;

/// <summary>A place where something starts in the music: the sample it starts on and how strongly it stands out.</summary>
internal readonly record struct Onset(long Sample, double Strength);
