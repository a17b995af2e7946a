namespace Cadence.Game.Frame;

/// <summary>
/// Every key the game stores, each constant named like its text. The first group lives in the save
/// file of <see cref="LocalDataManager"/>, which reaches the disk on focus loss; the second in the
/// engine's preference store, which writes every change at once and belongs to the SDK services.
/// Keys are read with the type they are written with; the defaults are in <see cref="GameSaveDefaults"/>.
/// </summary>
public static class GameSaveClass
{
    // ------------------------------------------------------------ the save file

    /// <summary>int: the start-up marker, 111, written to the file on every start.</summary>
    public const string globleDataId = "globleDataId";

    /// <summary>int: the chosen character; written when the choice changes.</summary>
    public const string SaveChooseRoleId = "SaveChooseRoleId";

    /// <summary>int: the chosen song; written when the choice changes.</summary>
    public const string SaveChooseMusicId = "SaveChooseMusicId";

    /// <summary>int used as a flag (1 = the player has not played yet).</summary>
    public const string SaveIsFirstPlay = "SaveIsFirstPlay";

    /// <summary>int: how many levels the player has played.</summary>
    public const string SavePlayNum = "SavePlayNum";

    /// <summary>int: the input-delay calibration in milliseconds.</summary>
    public const string SaveDelayTime = "SaveDelayTime";

    /// <summary>list of int: the unlocked characters; saved again after every unlock.</summary>
    public const string SaveUnlockRoleList = "SaveUnlockRoleList";

    /// <summary>list of int: the unlocked songs; saved again after every unlock.</summary>
    public const string SaveUnlockMusicList = "SaveUnlockMusicList";

    /// <summary>map int → int: song id → best score; saved after every finished level.</summary>
    public const string SavePlayerScoreDict = "SavePlayerScoreDict";

    /// <summary>int: index into the language list; the device's language when absent, else Chinese (Simplified).</summary>
    public const string SaveLanguage = "SaveLanguage";

    /// <summary>string: the A/B group ("A" or "B"), drawn once; "0" until then.</summary>
    public const string SavePlayerAB = "SavePlayerAB";

    // ------------------------------------------------------------ the preference store

    /// <summary>int: seconds online in the current session.</summary>
    public const string OnLineTime = "OnLineTime";

    /// <summary>int: seconds online over all sessions.</summary>
    public const string TotalOnLineTime = "TotalOnLineTime";

    /// <summary>int used as a flag (1 = new user); 1 when absent.</summary>
    public const string IsNewUser = "IsNewUser";

    /// <summary>int used as a flag (1 = organic install); 0 when absent.</summary>
    public const string IsNatureUser = "IsNatureUser";

    /// <summary>int: interstitial ads shown; every write is announced to the ad listeners.</summary>
    public const string IntsertAdShowedCount = "IntsertAdShowedCount";

    /// <summary>int: rewarded ads shown; every write is announced to the ad listeners.</summary>
    public const string RewardAdShowedCount = "RewardAdShowedCount";

    /// <summary>string: the version the game was first installed at; "" when absent.</summary>
    public const string FirstInstallVersion = "FirstInstallVersion";

    /// <summary>int: launches of the current version; 1 when absent.</summary>
    public const string CurrentVersionLaunchCount = "CurrentVersionLaunchCount";

    /// <summary>string (a date): the last day the game was opened; yesterday when absent.</summary>
    public const string lastDay = "lastDay";

    /// <summary>Kept by the publisher bridge: the day the player first started.</summary>
    public const string registerDate = "registerDate";

    /// <summary>Kept by the publisher bridge: the last day the game was opened.</summary>
    public const string lastOpenDate = "lastOpenDate";

    /// <summary>Kept by the publisher bridge: the first-24-hours report.</summary>
    public const string user_24h = "user_24h";

    /// <summary>Kept by the publisher bridge: the day-count report.</summary>
    public const string user_day = "user_day";

    /// <summary>int: whether vibration is on.</summary>
    public const string VibratorEnable = "VibratorEnable";

    /// <summary>float: ad revenue so far; 0 when absent.</summary>
    public const string ads_revenue = "ads_revenue";
}

/// <summary>What the fixed keys of <see cref="GameSaveClass"/> answer while they are absent.</summary>
public static class GameSaveDefaults
{
    /// <summary>The value of <see cref="GameSaveClass.globleDataId"/> on disk after every start.</summary>
    public const int globleDataId = 111;

    public const int SaveChooseRoleId = 1;

    public const int SaveChooseMusicId = 2;

    public const int SaveIsFirstPlay = 1;

    public const int SavePlayNum = 0;

    public const int SaveDelayTime = 0;

    /// <summary>The A/B group before one is drawn.</summary>
    public const string SavePlayerAB = "0";

    public const int OnLineTime = 0;

    public const int TotalOnLineTime = 0;

    public const int IsNewUser = 1;

    public const int IsNatureUser = 0;

    public const int IntsertAdShowedCount = 0;

    public const int RewardAdShowedCount = 0;

    public const string FirstInstallVersion = "";

    public const int CurrentVersionLaunchCount = 1;

    public const float ads_revenue = 0f;
}
