namespace Cadence.Play;

/// <summary>What <c>cadence play</c> was asked to do.</summary>
public sealed record PlayOptions
{
    /// <summary>The song's id in the music table.</summary>
    public required int Song { get; init; }

    /// <summary>The character's id in the character table; null keeps the one the save file chose.</summary>
    public int? Character { get; init; }

    /// <summary>How the game plays by itself; null lets the person at the window play.</summary>
    public AutoplayMode? Autoplay { get; init; }

    /// <summary>Seed of the game's random numbers and the human player's timing errors.</summary>
    public int Seed { get; init; }

    /// <summary>"A" or "B": the player's A/B group; null keeps the one the save file holds (or draws one).</summary>
    public string? Group { get; init; }

    /// <summary>The player's input delay in milliseconds; null keeps the saved one.</summary>
    public int? DelayMilliseconds { get; init; }

    /// <summary>Frames per simulated second of a headless run.</summary>
    public int Fps { get; init; } = 90;

    /// <summary>Level clock at which the autoplayer presses pause (and resumes a second later).</summary>
    public float? PauseAt { get; init; }

    /// <summary>Level clock from which the autoplayer taps the next forbidden note (group A only meets them).</summary>
    public float? FailAt { get; init; }

    /// <summary>Whether the autoplayer leaves the fail screen to the person at the window instead of giving up.</summary>
    public bool StayOnFailScreen { get; init; }
}
