namespace Cadence.Engine.UI.Rendering;

/// <summary>
/// The values of <see cref="Image.FillOrigin"/> for each fill method. Radial fills measure their
/// angle on the rectangle as if it were square, so an eighth of a full turn always ends on a corner.
/// Values out of range wrap round.
/// </summary>
public static class FillOrigins
{
    /// <summary>Where a horizontal fill grows from.</summary>
    public static class Horizontal
    {
        public const int Left = 0;
        public const int Right = 1;
    }

    /// <summary>Where a vertical fill grows from.</summary>
    public static class Vertical
    {
        public const int Bottom = 0;
        public const int Top = 1;
    }

    /// <summary>The corner a quarter-turn fill pivots on; it sweeps between the corner's two edges.</summary>
    public static class Radial90
    {
        public const int BottomLeft = 0;
        public const int TopLeft = 1;
        public const int TopRight = 2;
        public const int BottomRight = 3;
    }

    /// <summary>The edge whose middle a half-turn fill pivots on; it sweeps from one end of that edge to the other.</summary>
    public static class Radial180
    {
        public const int Bottom = 0;
        public const int Left = 1;
        public const int Top = 2;
        public const int Right = 3;
    }

    /// <summary>The side a full-turn fill starts from, pivoting on the centre.</summary>
    public static class Radial360
    {
        public const int Bottom = 0;
        public const int Right = 1;
        public const int Top = 2;
        public const int Left = 3;
    }
}
