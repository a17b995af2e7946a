namespace Cadence.Import;

/// <summary>
/// What the player asked of an import: the difficulty in stars (1..5, the song table's music level),
/// a title that overrides the file's own, and the song id whose music track the chart names.
/// </summary>
public sealed record ImportOptions(int Stars = 3, string? Title = null, int SongId = 0)
{
    public const int MinStars = 1;
    public const int MaxStars = 5;
}
