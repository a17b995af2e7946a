/*
 * Tests the bindings of three tap keys and a pause key against a real preference file in a
 * temporary folder. Fresh builds new bindings over a newly opened store, which stands for the next
 * start of the game. Tests bind, reset or plant a stored value, then read the keys back, often
 * through a second Fresh. The last tests use a HeadlessHost on the same folder and go through
 * KeyBindings.Current.
 */
using Cadence.Engine;
using Cadence.Engine.Input;
using Cadence.Engine.Localization;
using Cadence.Engine.Scenes;
using Cadence.Engine.Storage;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Tests.Layouts;

namespace Cadence.Game.Tests.Gameplay;

/// <summary>The player's keys: what a rebinding comes to, Reset, what is kept between games, and how the tap keys are put in words.</summary>
public sealed class KeyBindingsTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so keys kept by one test cannot reach another. Dispose
    /// deletes it with its contents.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-keys-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Opens the file anew on each call, so what a test reads back has really been written and is
    /// not just held in memory.
    /// </summary>
    private PreferenceStore Store() => new(Path.Combine(_folder.FullName, PreferenceStore.FileName));

    private KeyBindings Fresh() => new(new GameSettings(), Store());

    /// <summary>
    /// Lists the keys in slot order, Tap1, Tap2, Tap3, Pause, which is the order of the expected
    /// arrays. Unlike TapKeys, it shows an empty slot as Key.None.
    /// </summary>
    private static Key[] All(KeyBindings keys) => [.. KeyBindings.Slots.Select(s => keys[s])];

    public static TheoryData<KeySlot, Key, BindOutcome, KeySlot?, Key[]> Rebindings() => new()
    {
        // A free key goes in; the others stay.
        { KeySlot.Tap1, Key.J, BindOutcome.Bound, null, [Key.J, Key.Z, Key.X, Key.Escape] },
        { KeySlot.Pause, Key.P, BindOutcome.Bound, null, [Key.Space, Key.Z, Key.X, Key.P] },
        { KeySlot.Tap3, Key.Left, BindOutcome.Bound, null, [Key.Space, Key.Z, Key.Left, Key.Escape] },

        // The key the slot has already.
        { KeySlot.Tap2, Key.Z, BindOutcome.Unchanged, null, [Key.Space, Key.Z, Key.X, Key.Escape] },

        // Held by another slot: refused, the holder named, nothing moved.
        { KeySlot.Tap1, Key.Z, BindOutcome.Taken, KeySlot.Tap2, [Key.Space, Key.Z, Key.X, Key.Escape] },
        { KeySlot.Pause, Key.Space, BindOutcome.Taken, KeySlot.Tap1, [Key.Space, Key.Z, Key.X, Key.Escape] },

        // Kept for cancelling and for the window.
        { KeySlot.Tap3, Key.Escape, BindOutcome.Reserved, null, [Key.Space, Key.Z, Key.X, Key.Escape] },
        { KeySlot.Tap2, Key.F11, BindOutcome.Reserved, null, [Key.Space, Key.Z, Key.X, Key.Escape] },
        { KeySlot.Pause, Key.F3, BindOutcome.Reserved, null, [Key.Space, Key.Z, Key.X, Key.Escape] },
        { KeySlot.Tap1, Key.None, BindOutcome.Reserved, null, [Key.Space, Key.Z, Key.X, Key.Escape] },
    };

    [Theory]
    [MemberData(nameof(Rebindings))]
    public void A_rebinding_takes_a_free_key_and_refuses_one_held_or_reserved(KeySlot slot, Key key, BindOutcome outcome, KeySlot? holder, Key[] after)
    {
        var keys = Fresh();

        // The holder is named only for a key that another slot has; in the other outcomes it is
        // null.
        Assert.Equal(new BindResult(outcome, holder), keys.TryBind(slot, key));
        Assert.Equal(after, All(keys));

        // Only what went in is kept for the next game.
        Assert.Equal(after, All(Fresh()));
    }

    /// <summary>
    /// The settings give two tap keys, so Tap3 starts empty and L fills it. Reset returns it to
    /// Key.None, which TapKeys leaves out. The stored entries must be gone too, or the next start
    /// would bring back A, L and Q.
    /// </summary>
    [Fact]
    public void Reset_brings_back_the_settings_file_s_keys_and_forgets_the_kept_ones()
    {
        var settings = new GameSettings { TapKeys = [Key.J, Key.K], PauseKey = Key.P };
        var keys = new KeyBindings(settings, Store());
        keys.TryBind(KeySlot.Tap1, Key.A);
        keys.TryBind(KeySlot.Tap3, Key.L);
        keys.TryBind(KeySlot.Pause, Key.Q);
        Assert.Equal([Key.A, Key.K, Key.L], keys.TapKeys);

        keys.Reset();

        Assert.Equal([Key.J, Key.K, Key.None, Key.P], All(keys));
        Assert.Equal([Key.J, Key.K], keys.TapKeys);
        var store = Store();
        Assert.All(KeyBindings.Slots, slot => Assert.False(store.HasKey(KeyBindings.PreferenceKey(slot))));
    }

    /// <summary>
    /// The stored J for Tap1 meets J as the new default of Tap2. Keeping it would put one key on
    /// two slots, so Tap1 falls back to Space.
    /// </summary>
    [Fact]
    public void Kept_keys_that_would_clash_with_new_defaults_give_way_to_the_defaults()
    {
        Fresh().TryBind(KeySlot.Tap1, Key.J);

        // Since then the settings file made J the second tap key.
        var keys = new KeyBindings(new GameSettings { TapKeys = [Key.Space, Key.J, Key.X] }, Store());

        Assert.Equal([Key.Space, Key.J, Key.X, Key.Escape], All(keys));
    }

    /// <summary>
    /// Escape is a real key name but is reserved, so being readable is not enough: a stored value
    /// must also pass the rule for bindable keys. The bad entry leaves Tap2 at Z.
    /// </summary>
    [Theory]
    [InlineData("not a key")]
    [InlineData("Escape")]
    [InlineData("")]
    public void A_kept_key_that_is_not_a_bindable_key_leaves_the_slot_at_its_default(string stored)
    {
        Store().SetString(KeyBindings.PreferenceKey(KeySlot.Tap2), stored);

        Assert.Equal(Key.Z, Fresh()[KeySlot.Tap2]);
    }

    [Fact]
    public void A_new_game_in_the_same_data_folder_has_the_player_s_keys()
    {
        var first = new HeadlessHost(new RuntimeOptions { DataDirectory = _folder.FullName });
        Assert.Equal(BindOutcome.Bound, KeyBindings.Current.TryBind(KeySlot.Tap2, Key.K).Outcome);
        first.Runtime.Shutdown();

        // Creating the second host makes KeyBindings.Current load again from the folder, and K
        // comes back for the second tap key.
        _ = new HeadlessHost(new RuntimeOptions { DataDirectory = _folder.FullName });

        Assert.Equal([Key.Space, Key.K, Key.X], KeyBindings.Current.TapKeys);
    }

    /// <summary>
    /// An empty array stands for the default keys. The last two keys are joined by the language's
    /// word for "or" and earlier ones by its separator, so two keys have no comma. Key names such
    /// as Space are translated, while Z and X stay as they are.
    /// </summary>
    [Theory]
    [InlineData("en", new Key[0], "Space, Z or X")]
    [InlineData("en", new[] { Key.Tab, Key.Down, Key.Digit7 }, "Tab, Down arrow or 7")]
    [InlineData("ru", new Key[0], "Пробел, Z или X")]
    [InlineData("de", new[] { Key.Space, Key.Period }, "Leertaste oder .")]
    [InlineData("ja", new Key[0], "スペース、ZかX")]
    public void The_tap_keys_are_put_in_the_player_s_words(string language, Key[] tapKeys, string expected)
    {
        _ = new HeadlessHost(new RuntimeOptions { DataDirectory = _folder.FullName });
        if (tapKeys.Length > 0)
        {
            // Assigned after the host is made; the bindings described below follow these settings.
            GameSettings.Current = new GameSettings { TapKeys = tapKeys };
        }

        // The terms must be added before the language is chosen and the keys are described.
        LoadControlsTerms();
        Assert.True(GameText.Localizer.SetLanguage(language));

        Assert.Equal(expected, KeyBindings.Current.DescribeTapKeys());
    }

    /// <summary>The controls pages' term files of every language, as authored.</summary>
    internal static void LoadControlsTerms()
    {
        // The pattern picks up one file for each language, so a language added to the folder is
        // loaded without a change here.
        foreach (var file in Directory.GetFiles(Path.Combine(AuthoredContent.Folder, "Assets/DadevArov/Localization"), "*.controls.json"))
        {
            GameText.Localizer.Add(TermSet.Parse(File.ReadAllBytes(file), file));
        }
    }
}
