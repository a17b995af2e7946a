/*
 * Converts key codes in both directions from a single table of pairs. When the type is first used,
 * the pairs are unfolded into two arrays, one indexed by engine key and one by window code, plus a
 * list of the engine keys in table order. InputPump translates each queued press with TryToEngine,
 * then walks EngineKeys and uses TryToWindow to ask whether each held key is still down. It also
 * sizes its per-key arrays from KeySlotCount.
 */
using Cadence.Engine.Input;
using Raylib_cs;

namespace Cadence.Engine.Raylib;

/// <summary>
/// Translates between the window library's key codes and the engine's <see cref="Key"/>. Every engine
/// key has exactly one window key; window keys the engine does not know (keypad, media keys) map to nothing.
/// </summary>
public static class KeyMap
{
    /// <summary>
    /// A new key needs only a pair here, as the arrays below are built from this table. Keep each
    /// key and each code in one pair: a repeated one would overwrite the earlier entry in its
    /// array.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Window)[] s_pairs =
    [
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
        (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.D, KeyboardKey.D),
        (Key.E, KeyboardKey.E), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H),
        (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L),
        (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O), (Key.P, KeyboardKey.P),
        (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S), (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.W, KeyboardKey.W), (Key.X, KeyboardKey.X),
        (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two),
        (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five),
        (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven), (Key.Digit8, KeyboardKey.Eight),
        (Key.Digit9, KeyboardKey.Nine),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
        (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
        (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
        (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
    ];

    // Window key codes stay below 512; both directions are plain array look-ups, as input is read every frame.
    private const int WindowCodeLimit = 512;
    /// <summary>
    /// Static initializers run in textual order, so these three must stay below s_pairs; above it,
    /// the builders would read a null table.
    /// </summary>
    private static readonly KeyboardKey[] s_toWindow = BuildToWindow();
    private static readonly Key[] s_toEngine = BuildToEngine();
    private static readonly Key[] s_engineKeys = BuildEngineKeys();

    /// <summary>Number of slots an array indexed by <see cref="Key"/> needs.</summary>
    public static int KeySlotCount => s_toWindow.Length;

    /// <summary>Every engine key that has a window key (all of them but <see cref="Key.None"/>).</summary>
    public static ReadOnlySpan<Key> EngineKeys => s_engineKeys;

    /// <summary>
    /// Code 65 (A) reads slot 65 and gives Key.A; code 0, a negative code or one from 512 up skips
    /// the array and gives Key.None with false.
    /// </summary>
    public static bool TryToEngine(KeyboardKey windowKey, out Key key)
    {
        var code = (int)windowKey;
        key = code is > 0 and < WindowCodeLimit ? s_toEngine[code] : Key.None;
        return key != Key.None;
    }

    /// <summary>
    /// The bounds test comes first, so a value cast from outside the enum returns false instead of
    /// throwing.
    /// </summary>
    public static bool TryToWindow(Key key, out KeyboardKey windowKey)
    {
        var index = (int)key;
        windowKey = index >= 0 && index < s_toWindow.Length ? s_toWindow[index] : KeyboardKey.Null;
        return windowKey != KeyboardKey.Null;
    }

    private static KeyboardKey[] BuildToWindow()
    {
        // Sized by the highest enum value, not the number of keys, so gaps in the numbering are
        // harmless: a highest value of 80 gives 81 slots. Slots without a pair keep the zero
        // value, KeyboardKey.Null.
        var map = new KeyboardKey[Enum.GetValues<Key>().Max(k => (int)k) + 1];
        foreach (var (key, window) in s_pairs)
        {
            map[(int)key] = window;
        }

        return map;
    }

    private static Key[] BuildToEngine()
    {
        // Unpaired codes keep the zero value of Key, which TryToEngine reports as unknown because
        // it equals Key.None. A paired code of 512 or more would throw here and make the whole
        // type unusable.
        var map = new Key[WindowCodeLimit];
        foreach (var (key, window) in s_pairs)
        {
            map[(int)window] = key;
        }

        return map;
    }

    private static Key[] BuildEngineKeys() => [.. s_pairs.Select(p => p.Key)];
}
