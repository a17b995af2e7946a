namespace Cadence.Content.Pictures;

/// <summary>The folders the game looks for its sprites in.</summary>
internal static class AssetFolders
{
    public const string Loading = "Assets/DadevArov/Sprites/Loading/";
    public const string UI = "Assets/DadevArov/Sprites/UI/";
}
