using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Input;
using Cadence.Engine.Storage;
using Cadence.Game.Frame;

namespace Cadence.Game.Gameplay;

/// <summary>The keys a player can choose: three that tap and one that pauses.</summary>
public enum KeySlot
{
    Tap1 = 0,
    Tap2 = 1,
    Tap3 = 2,
    Pause = 3,
}

/// <summary>What asking for a key in a slot came to.</summary>
public enum BindOutcome
{
    /// <summary>The slot holds the new key now.</summary>
    Bound,

    /// <summary>The slot already held that key; nothing changed.</summary>
    Unchanged,

    /// <summary>Another slot holds the key; nothing changed. <see cref="BindResult.Holder"/> names it.</summary>
    Taken,

    /// <summary>The key is the game's or the window's own (Esc, F3, F11); nothing changed.</summary>
    Reserved,
}

/// <summary>The answer to a rebinding: the outcome and, when the key was taken, the slot that holds it.</summary>
public readonly record struct BindResult(BindOutcome Outcome, KeySlot? Holder = null);

/// <summary>
/// The player's key bindings: the settings file gives the defaults, the player's choices are kept in
/// the preference store and win over them. One key per slot and no key in two slots: a key another
/// slot holds is refused, naming that slot, rather than swapped, so one choice never quietly moves
/// another. Esc cannot be chosen (it cancels a rebinding, and it always pauses and goes back); it is
/// the pause slot's usual default, which Reset brings back. F3 and F11 belong to the window.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>How many tap keys a player can have.</summary>
    public const int TapSlots = 3;

    /// <summary>Every slot, in the order the controls page lists them.</summary>
    public static IReadOnlyList<KeySlot> Slots { get; } = [KeySlot.Tap1, KeySlot.Tap2, KeySlot.Tap3, KeySlot.Pause];

    /// <summary>Keys no slot may be given: Esc cancels and goes back, F3 and F11 are the window's, F9 and F10 open the debug panel and console.</summary>
    public static IReadOnlyList<Key> ReservedKeys { get; } = [Key.Escape, Key.F3, Key.F9, Key.F10, Key.F11, Key.None];

    private readonly PreferenceStore _store;
    private readonly Key[] _defaults = new Key[Slots.Count];
    private readonly Key[] _keys = new Key[Slots.Count];
    private readonly List<Key> _tapKeys = new(TapSlots);

    /// <summary>Bindings with the defaults of <paramref name="settings"/> and the choices kept in <paramref name="store"/>.</summary>
    public KeyBindings(GameSettings settings, PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(store);
        Settings = settings;
        _store = store;
        for (var i = 0; i < TapSlots; i++)
        {
            _defaults[i] = i < settings.TapKeys.Count ? settings.TapKeys[i] : Key.None;
        }

        _defaults[(int)KeySlot.Pause] = settings.PauseKey;
        Load();
    }

    /// <summary>
    /// The bindings of the running game, made on first use from its settings and preferences; new
    /// settings (a test's, say) bring new defaults.
    /// </summary>
    public static KeyBindings Current
    {
        get
        {
            var context = GameContext.Current;
            var bindings = context.Get(static owner => new KeyBindings(owner.Settings, Preferences.Store));
            if (!ReferenceEquals(bindings.Settings, context.Settings))
            {
                bindings = new KeyBindings(context.Settings, Preferences.Store);
                context.Set(bindings);
            }

            return bindings;
        }
    }

    /// <summary>The settings the defaults came from.</summary>
    public GameSettings Settings { get; }

    /// <summary>The key in <paramref name="slot"/>; <see cref="Key.None"/> for a tap slot the settings left empty.</summary>
    public Key this[KeySlot slot] => _keys[(int)slot];

    /// <summary>The key <paramref name="slot"/> goes back to on Reset.</summary>
    public Key DefaultOf(KeySlot slot) => _defaults[(int)slot];

    /// <summary>The keys that tap, in slot order, empty slots left out.</summary>
    public IReadOnlyList<Key> TapKeys => _tapKeys;

    public Key PauseKey => _keys[(int)KeySlot.Pause];

    /// <summary>Raised after any slot's key changed.</summary>
    public event Action? Changed;

    /// <summary>Puts <paramref name="key"/> in <paramref name="slot"/> and keeps it, unless it is reserved or another slot holds it.</summary>
    public BindResult TryBind(KeySlot slot, Key key)
    {
        if (_keys[(int)slot] == key)
        {
            return new BindResult(BindOutcome.Unchanged);
        }

        if (ReservedKeys.Contains(key))
        {
            return new BindResult(BindOutcome.Reserved);
        }

        if (HolderOf(key) is { } holder)
        {
            return new BindResult(BindOutcome.Taken, holder);
        }

        _keys[(int)slot] = key;
        _store.SetString(PreferenceKey(slot), key.ToString());
        Rebuilt();
        return new BindResult(BindOutcome.Bound);
    }

    /// <summary>Back to the settings file's keys; the kept choices are forgotten, so a changed default applies next time too.</summary>
    public void Reset()
    {
        foreach (var slot in Slots)
        {
            _store.DeleteKey(PreferenceKey(slot));
        }

        Array.Copy(_defaults, _keys, _keys.Length);
        Rebuilt();
    }

    /// <summary>The slot holding <paramref name="key"/>, or null.</summary>
    public KeySlot? HolderOf(Key key)
    {
        var at = Array.IndexOf(_keys, key);
        return key != Key.None && at >= 0 ? (KeySlot)at : null;
    }

    /// <summary>The tap keys in the player's words: "Space, Z or X".</summary>
    public string DescribeTapKeys()
    {
        var names = _tapKeys.Select(KeyNames.Describe).ToArray();
        return names.Length switch
        {
            0 => "",
            1 => names[0],
            2 => GameText.Format("controls.list.two", names[0], names[1]),
            _ => GameText.Format("controls.list.three", names[0], names[1], names[2]),
        };
    }

    /// <summary>Where the preference store keeps a slot's key.</summary>
    public static string PreferenceKey(KeySlot slot) => slot switch
    {
        KeySlot.Pause => "keys.pause",
        _ => "keys.tap" + ((int)slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private void Load()
    {
        foreach (var slot in Slots)
        {
            var stored = _store.GetString(PreferenceKey(slot), "");
            _keys[(int)slot] = stored.Length > 0 && Enum.TryParse<Key>(stored, ignoreCase: false, out var key) && Enum.IsDefined(key)
                && !ReservedKeys.Contains(key) ? key : _defaults[(int)slot];
        }

        // Kept choices can clash with defaults changed since; the player gets the defaults rather
        // than one key doing two things.
        var bound = _keys.Where(k => k != Key.None).ToList();
        if (bound.Distinct().Count() != bound.Count)
        {
            Log.Warning($"Keys: the kept bindings ({string.Join(", ", _keys)}) put one key in two slots; the default keys are used.");
            Array.Copy(_defaults, _keys, _keys.Length);
        }

        Rebuilt();
    }

    private void Rebuilt()
    {
        _tapKeys.Clear();
        for (var i = 0; i < TapSlots; i++)
        {
            if (_keys[i] != Key.None)
            {
                _tapKeys.Add(_keys[i]);
            }
        }

        Changed?.Invoke();
    }
}
