using Cadence.Game.Gameplay;

namespace Cadence.Play;

/// <summary>Garbage collections of each generation, as counted by the runtime or between two such counts.</summary>
public readonly record struct GcCollections(int Gen0, int Gen1, int Gen2)
{
    /// <summary>The process's counts so far.</summary>
    public static GcCollections Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    public static GcCollections operator -(GcCollections end, GcCollections start) =>
        new(end.Gen0 - start.Gen0, end.Gen1 - start.Gen1, end.Gen2 - start.Gen2);
}

/// <summary>
/// The collections that fell inside a level's play: counted from the frame its play started to the
/// frame it ended (or its result screen opened, for a run given up on the fail screen). Start-up and
/// the menus collect too, but only the level's collections can be heard as hitches under the song.
/// </summary>
public sealed class LevelCollections
{
    private GcCollections? _start;
    private GcCollections? _end;

    /// <summary>Collections during the level so far; none before its play starts.</summary>
    public GcCollections During => _start is { } start ? (_end ?? GcCollections.Now()) - start : default;

    /// <summary>Call after every frame once the level is open.</summary>
    public void Follow(GamePanel level, bool resultShown)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (_start is null && level.isStartGame)
        {
            _start = GcCollections.Now();
        }

        if (_start is not null && _end is null && (level.hasEnded || resultShown))
        {
            _end = GcCollections.Now();
        }
    }
}
