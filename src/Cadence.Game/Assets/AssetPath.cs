using System.Globalization;

namespace Cadence.Game.Assets;

/// <summary>
/// The asset paths of the game's layouts, pictures and charts. Paths with "{0}" take an id; the
/// <c>Get…</c> methods fill it in.
/// </summary>
public static class AssetPath
{
    public const string MainPanel = "Assets/DadevArov/Prefabs/Main/MainPanel.prefab";
    public const string LoadingPanel = "Assets/DadevArov/Prefabs/Main/LoadingPanel.prefab";
    public const string ChooseRolePanel = "Assets/DadevArov/Prefabs/ChooseRole/ChooseRolePanel.prefab";
    public const string ChooseRoleItem = "Assets/DadevArov/Prefabs/ChooseRole/ChooseRoleItem.prefab";
    public const string ChooseMusicPanel = "Assets/DadevArov/Prefabs/ChooseMusic/ChooseMusicPanel.prefab";
    public const string ChooseMusicItem = "Assets/DadevArov/Prefabs/ChooseMusic/ChooseMusicItem.prefab";
    public const string GamePanel = "Assets/DadevArov/Prefabs/Game/GamePanel.prefab";
    public const string GameStopPanel = "Assets/DadevArov/Prefabs/Game/GameStopPanel.prefab";
    public const string GameFailPanel = "Assets/DadevArov/Prefabs/Game/GameFailPanel.prefab";
    public const string GameWinPanel = "Assets/DadevArov/Prefabs/Game/GameWinPanel.prefab";
    public const string FlyWorld = "Assets/DadevArov/Prefabs/Game/FlyWorld.prefab";
    public const string AttackTu = "Assets/DadevArov/Prefabs/Game/AttackTu.prefab";

    /// <summary>A character's note; {0} is the character id.</summary>
    public const string AttackItem = "Assets/DadevArov/Prefabs/Game/AttackItemRole{0}.prefab";

    /// <summary>A character's forbidden note; {0} is the character id.</summary>
    public const string NotAttackItem = "Assets/DadevArov/Prefabs/Game/AttackNotItemRole{0}.prefab";

    public const string Player = "Assets/DadevArov/Prefabs/Game/Role.prefab";

    /// <summary>The judgement word's picture; {0} is the grade level, 0 for a miss.</summary>
    public const string FlyWordSprite = "Assets/DadevArov/UI/Game/font_{0}.png";

    /// <summary>A song's chart; {0} is the song id.</summary>
    public const string MusicPath = "Assets/DadevArov/Sound/music{0}.asset";

    public const string RankPanel = "Assets/DadevArov/Prefabs/Rank/RankPanel.prefab";
    public const string EndRankPanel = "Assets/DadevArov/Prefabs/Rank/EndRankPanel.prefab";
    public const string RankItem = "Assets/DadevArov/Prefabs/Rank/RankItem.prefab";
    public const string SetPanel = "Assets/DadevArov/Prefabs/Set/SetPanel.prefab";
    public const string LanguageItem = "Assets/DadevArov/Prefabs/Set/LanguageItem.prefab";

    /// <summary>The feedback form's layout: a built-in resource of the game, not a bundle asset.</summary>
    public const string FeedbackPanel = "FeedBackPanel";

    /// <summary>Where the built-in feedback form's layout is kept.</summary>
    public const string FeedbackPanelLayout = "Assets/DadevArov/Resources/FeedBackPanel.prefab";

    public static string GetAttackItem(int characterId) => Fill(AttackItem, characterId);

    public static string GetNotAttackItem(int characterId) => Fill(NotAttackItem, characterId);

    public static string GetFlyWordSprite(int grade) => Fill(FlyWordSprite, grade);

    public static string GetMusicPath(int songId) => Fill(MusicPath, songId);

    // Ids are written the same way whatever the player's language.
    private static string Fill(string path, int id) => string.Format(CultureInfo.InvariantCulture, path, id);
}
