namespace Cadence.Play;

/// <summary>How the game plays a level by itself.</summary>
public enum AutoplayMode
{
    /// <summary>Every regular note on the frame nearest its moment; never a forbidden one.</summary>
    Perfect,

    /// <summary>Like <see cref="Perfect"/>, each tap off by a seeded normal timing error.</summary>
    Human,

    /// <summary>Never taps: every regular note passes unhit.</summary>
    Miss,
}
