namespace Cadence.Content.Pictures;

/// <summary>The folders the game looks for its sprites in.</summary>
internal static class AssetFolders
{
    public const string Loading = "Assets/DadevArov/Sprites/Loading/";
    public const string UI = "Assets/DadevArov/Sprites/UI/";
    public const string Game = "Assets/DadevArov/UI/Game/";
    public const string Notes = "Assets/DadevArov/UI/Notes/";
    public const string RoleIcon = "Assets/DadevArov/UI/RoleIcon/";
    public const string Rank = "Assets/DadevArov/UI/Rank/";
    public const string Stop = "Assets/DadevArov/UI/Stop/";
    public const string Fail = "Assets/DadevArov/UI/Fail/";
    public const string Common = "Assets/DadevArov/UI/Common/";
    public const string Menu = "Assets/DadevArov/UI/Menu/";
    public const string Tips = "Assets/DadevArov/Sprites/Tips/";

    /// <summary>The folder of one character's figure parts, by its id in the character table.</summary>
    public static string Role(int id) => $"Assets/DadevArov/UI/Role/Role{id}/";
}
