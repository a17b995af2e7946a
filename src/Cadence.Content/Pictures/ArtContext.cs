using SkiaSharp;

namespace Cadence.Content.Pictures;

/// <summary>What pictures share while being drawn: the typeface for lettering.</summary>
internal sealed record ArtContext(SKTypeface BoldFace);
