using System.Globalization;
using System.Text;
using Cadence.Engine.Resources;
using Cadence.Game.Assets;

namespace Cadence.Game.Gameplay;

public sealed partial class CommonManager
{
    /// <summary>A part picture of a character figure; {0} is the character id, {1} the part's name.</summary>
    public const string RoleSpritePath = "Assets/DadevArov/UI/Role/Role{0}/{1}.png";

    /// <summary>A character's icon; {0} is the character id.</summary>
    public const string RoleIconPath = "Assets/DadevArov/UI/RoleIcon/role{0}.png";

    private static readonly CompositeFormat s_roleSprite = CompositeFormat.Parse(RoleSpritePath);
    private static readonly CompositeFormat s_roleIcon = CompositeFormat.Parse(RoleIconPath);

    /// <summary>The part <paramref name="name"/> of the chosen character's figure, or null (logged) when it has no such picture.</summary>
    public Sprite? GetRoleSprite(string name) => GetRoleSprite(name, GameMainManager.Instance.ChooseRoleId);

    /// <summary>The part <paramref name="name"/> of character <paramref name="id"/>'s figure, or null (logged) when it has no such picture.</summary>
    public Sprite? GetRoleSprite(string name, int id) =>
        Loader.LoadAsset<Sprite>(string.Format(CultureInfo.InvariantCulture, s_roleSprite, id, name));

    /// <summary>The icon of character <paramref name="id"/>, or null (logged) when it has none.</summary>
    public Sprite? GetRoleIcon(int id) =>
        Loader.LoadAsset<Sprite>(string.Format(CultureInfo.InvariantCulture, s_roleIcon, id));
}
