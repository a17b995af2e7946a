namespace Cadence.Content;

/// <summary>Makes the game's assets.</summary>
public static class ContentInfo
{
    public const string Name = "Cadence.Content";
}
