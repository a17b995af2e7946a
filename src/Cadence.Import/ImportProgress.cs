namespace Cadence.Import;

/// <summary>Where an import is: the step it is on, and how much of the whole import is done (0..1).</summary>
public readonly record struct ImportProgress(ImportStage Stage, double Fraction);
