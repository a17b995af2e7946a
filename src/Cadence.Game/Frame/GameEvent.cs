namespace Cadence.Game.Frame;

/// <summary>Gameplay and menu events.</summary>
public enum GameEvent
{
    /// <summary>A note passed the character unhit. Argument: the note's node.</summary>
    OnAttackItemMiss = 0,

    /// <summary>A note has finished. Argument: the note's node.</summary>
    OnRecycleAttackItem = 1,

    /// <summary>A character was selected. Argument: character id (int).</summary>
    OnRoleSelect = 2,

    /// <summary>A character is previewed. Argument: character id (int).</summary>
    OnRolePreview = 3,

    /// <summary>A song was selected. Argument: song id (int).</summary>
    OnSelectMusic = 4,

    /// <summary>A song is previewed. Argument: song id (int).</summary>
    OnPreviewMusic = 5,

    /// <summary>A language row was chosen. Argument: language index (int).</summary>
    LanguageClick = 6,

    OnGamePointerDown = 7,

    OnGamePointerUp = 8,

    /// <summary>The countdown before play ended.</summary>
    OnGameStart = 9,

    /// <summary>A revive was granted and the pause screen closed.</summary>
    OnRevive = 10,

    /// <summary>The pause screen's volume slider moved.</summary>
    OnVolumeChange = 11,

    /// <summary>The loading panel finished closing.</summary>
    OnStartGame = 12,

    /// <summary>A tap graded a regular note. Argument: its grade and timing error (a <c>TapJudgement</c>).</summary>
    OnTapJudged = 13,

    /// <summary>The player confirmed removing an imported song. Argument: song id (int).</summary>
    OnRemoveSong = 20,

    /// <summary>An imported song was added to the song table or removed from it. Argument: song id (int).</summary>
    OnSongListChanged = 21,
}
