/*
 * Checks that KeyMap pairs engine keys with window keys one to one. The tests walk the whole Key
 * enum in both directions, then try window keys that have no engine counterpart and a few pairs
 * whose names differ.
 */
using Cadence.Engine.Input;
using Raylib_cs;

namespace Cadence.Engine.Raylib.Tests.Input;

public sealed class KeyMapTests
{
    /// <summary>
    /// Built from the enum itself, so a key added to it is tested without touching this class and
    /// fails until it is mapped. None is left out because it stands for no key.
    /// </summary>
    public static TheoryData<Key> EngineKeys()
    {
        var data = new TheoryData<Key>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None)
            {
                data.Add(key);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EngineKeys))]
    public void Every_engine_key_has_a_window_key_that_maps_back_to_it(Key key)
    {
        Assert.True(KeyMap.TryToWindow(key, out var windowKey));
        Assert.True(KeyMap.TryToEngine(windowKey, out var back));
        Assert.Equal(key, back);
    }

    [Fact]
    public void No_two_engine_keys_share_a_window_key()
    {
        // A key without a mapping becomes Null here, so the last check exposes it instead of it
        // vanishing from the list.
        var windowKeys = KeyMap.EngineKeys.ToArray().Select(k => KeyMap.TryToWindow(k, out var w) ? w : KeyboardKey.Null).ToList();

        // One less than the enum's length, for None. A shared window key or an engine key missing
        // from the map's list would make the distinct count too small.
        Assert.Equal(Enum.GetValues<Key>().Length - 1, windowKeys.Distinct().Count());
        Assert.DoesNotContain(KeyboardKey.Null, windowKeys);
    }

    /// <summary>
    /// The last two values lie outside the enum, one far above and one negative; the lookup must
    /// answer false with Key.None for them rather than throw.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Null)]
    [InlineData(KeyboardKey.Kp5)]
    [InlineData(KeyboardKey.LeftSuper)]
    [InlineData(KeyboardKey.VolumeUp)]
    [InlineData((KeyboardKey)9999)]
    [InlineData((KeyboardKey)(-3))]
    public void Window_keys_the_engine_does_not_know_map_to_nothing(KeyboardKey windowKey)
    {
        Assert.False(KeyMap.TryToEngine(windowKey, out var key));
        Assert.Equal(Key.None, key);
    }

    [Theory]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Grave, KeyboardKey.Grave)]
    [InlineData(Key.RightAlt, KeyboardKey.RightAlt)]
    [InlineData(Key.Enter, KeyboardKey.Enter)]
    public void Keys_with_different_names_on_each_side_pair_up_by_meaning(Key key, KeyboardKey windowKey)
    {
        Assert.True(KeyMap.TryToWindow(key, out var mapped));
        Assert.Equal(windowKey, mapped);
    }
}
