namespace Cadence.Game.Assets;

/// <summary>
/// One imported song's row: its id, the title it was imported with (the player's own words, shown
/// as they are), its difficulty in stars, what the analysis found, the file it came from and when.
/// </summary>
public sealed record ImportedSongEntry(
    int Id,
    string Title,
    int Stars,
    double Bpm,
    double Seconds,
    int Notes,
    int Forbidden,
    string Source,
    DateTimeOffset ImportedAt);
