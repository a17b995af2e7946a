namespace Cadence.Game.Menus;

/// <summary>Keys of the settings window's words that its code writes; the layout's own labels name theirs.</summary>
public static class SettingsTerms
{
    /// <summary>The unit after the delay's number.</summary>
    public const string Milliseconds = "set.ms";
}
