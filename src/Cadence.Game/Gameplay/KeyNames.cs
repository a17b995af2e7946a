using Cadence.Engine.Input;
using Cadence.Game.Frame;

namespace Cadence.Game.Gameplay;

/// <summary>
/// A key as the player reads it: letters, digits, function keys and punctuation as printed on the
/// key, the keys with words on them ("Space", "Esc", the arrows) in the player's language.
/// </summary>
public static class KeyNames
{
    /// <summary>Shown for a slot with no key.</summary>
    public const string Unbound = "—";

    public static string Describe(Key key) => key switch
    {
        Key.None => Unbound,
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.F1 and <= Key.F12 => key.ToString(),
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => GameText.Get(TermOf(key)),
    };

    /// <summary>The term of a key with a word on it: "key.space", "key.pageUp".</summary>
    public static string TermOf(Key key)
    {
        var name = key.ToString();
        return "key." + char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>The term naming a slot on the controls page.</summary>
    public static string SlotTerm(KeySlot slot) => slot switch
    {
        KeySlot.Tap1 => "controls.tap1",
        KeySlot.Tap2 => "controls.tap2",
        KeySlot.Tap3 => "controls.tap3",
        _ => "controls.pause",
    };
}
