/*
 * Pins down how EventCenter, a static hub keyed by enumeration values, adds, removes and calls
 * listeners. Tests register callbacks that write to _calls, broadcast, and compare the list, so
 * both the order and the number of calls are checked. The first listener of an event fixes its
 * signature until the last one is removed; adding, removing or broadcasting with another signature
 * throws EventCenterException and leaves the listeners as they were. Log output is read through
 * Logs.
 */
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Game.Frame;

namespace Cadence.Game.Tests.Frame;

/// <summary>
/// Has the same member name and value as WideEvents but is stored in one byte, so a key made from
/// the number alone would mix the two up.
/// </summary>
public enum SmallEvents : byte
{
    Two = 2,
}

public enum WideEvents : long
{
    Two = 2,
}

public sealed class EventCenterTests : FrameTest
{
    private readonly List<string> _calls = [];

    private void Call(string what) => _calls.Add(what);

    /// <summary>
    /// Tests remove this listener by passing the method again. That works because delegates with
    /// the same target and method compare equal, even when they are different objects.
    /// </summary>
    private void First() => Call("first");

    private void Second() => Call("second");

    // ---------------------------------------------------------------- delivery

    [Fact]
    public void Each_arity_delivers_its_arguments_in_order()
    {
        var node = new Node("note");
        EventCenter.AddListener(GameEvent.OnGameStart, () => Call("none"));
        EventCenter.AddListener(GameEvent.OnRoleSelect, (int a) => Call($"{a}"));
        EventCenter.AddListener(GameEvent.OnRolePreview, (int a, string b) => Call($"{a} {b}"));
        EventCenter.AddListener(GameEvent.OnSelectMusic, (float a, GameEvent b, string c) => Call($"{a} {b} {c}"));
        EventCenter.AddListener(GameEvent.OnPreviewMusic, (int a, int b, int c, Node d) => Call($"{a} {b} {c} {d.Name}"));
        EventCenter.AddListener(GameEvent.LanguageClick, (int a, float b, string c, GameEvent d, Node e) => Call($"{a} {b} {c} {d} {e.Name}"));

        EventCenter.Broadcast(GameEvent.OnGameStart);
        EventCenter.Broadcast(GameEvent.OnRoleSelect, 7);
        EventCenter.Broadcast(GameEvent.OnRolePreview, 7, "曲");
        EventCenter.Broadcast(GameEvent.OnSelectMusic, 0.5f, GameEvent.OnRevive, "x");
        EventCenter.Broadcast(GameEvent.OnPreviewMusic, 1, 2, 3, node);
        EventCenter.Broadcast(GameEvent.LanguageClick, 1, 2.5f, "y", GameEvent.OnRevive, node);

        Assert.Equal(["none", "7", "7 曲", "0.5 OnRevive x", "1 2 3 note", "1 2.5 y OnRevive note"], _calls);
    }

    [Fact]
    public void Every_argument_type_the_game_uses_arrives_unchanged()
    {
        // Each call uses a different event, because RoundTrip leaves its listener registered and a
        // second type on the same event would throw.
        RoundTrip(GameEvent.OnRoleSelect, 42);
        RoundTrip(FrameEventType.OnAppBack, 12.75f);
        RoundTrip(GameEvent.LanguageClick, "广告");
        RoundTrip(GameEvent.OnRolePreview, FrameEventType.Restore);
        RoundTrip(GameEvent.OnAttackItemMiss, new Node("note"));

        static void RoundTrip<TEnum, T>(TEnum eventType, T value)
            where TEnum : struct, Enum
        {
            var received = new List<T>();
            EventCenter.AddListener<TEnum, T>(eventType, received.Add);
            EventCenter.Broadcast(eventType, value);
            // Comparing with a one-element list also checks that the value arrived once, not
            // merely that it arrived.
            Assert.Equal([value], received);
        }
    }

    [Fact]
    public void Listeners_run_in_the_order_they_were_added_and_a_double_add_runs_twice()
    {
        EventCenter.AddListener(GameEvent.OnRevive, First);
        EventCenter.AddListener(GameEvent.OnRevive, Second);
        EventCenter.AddListener(GameEvent.OnRevive, First);

        EventCenter.Broadcast(GameEvent.OnRevive);

        Assert.Equal(["first", "second", "first"], _calls);
    }

    [Fact]
    public void Equal_values_of_different_enumerations_are_different_events()
    {
        EventCenter.AddListener(FrameEventType.FrameWorkInit, () => Call("frame"));
        EventCenter.AddListener(GameEvent.OnRoleSelect, (int id) => Call($"role {id}"));
        EventCenter.AddListener(SmallEvents.Two, () => Call("small"));
        EventCenter.AddListener(WideEvents.Two, () => Call("wide"));

        // Had the keys collided, the no-argument broadcast would have met the int chain and thrown.
        EventCenter.Broadcast(FrameEventType.FrameWorkInit);
        EventCenter.Broadcast(SmallEvents.Two);
        EventCenter.Broadcast(WideEvents.Two);
        EventCenter.Broadcast(GameEvent.OnRoleSelect, 3);

        Assert.Equal(["frame", "small", "wide", "role 3"], _calls);
    }

    [Fact]
    public void Broadcasting_an_event_without_listeners_does_nothing()
    {
        EventCenter.Broadcast(GameEvent.OnStartGame);
        // With no listeners there is no signature to clash with, so one event can be broadcast
        // with none or two arguments in turn, and nothing is logged.
        EventCenter.Broadcast(GameEvent.OnStartGame, 1, "two");

        Assert.Empty(Logs.Entries);
    }

    // ---------------------------------------------------------------- removal

    [Fact]
    public void Removal_takes_the_most_recent_registration()
    {
        EventCenter.AddListener(GameEvent.OnRevive, First);
        EventCenter.AddListener(GameEvent.OnRevive, Second);
        EventCenter.AddListener(GameEvent.OnRevive, First);

        // The chain is first, second, first. Taking the latest match leaves first, second; taking
        // the earliest would leave second, first.
        EventCenter.RemoveListener(GameEvent.OnRevive, First);
        EventCenter.Broadcast(GameEvent.OnRevive);

        Assert.Equal(["first", "second"], _calls);
    }

    [Fact]
    public void Removing_a_callback_that_is_not_registered_changes_nothing()
    {
        EventCenter.AddListener(GameEvent.OnRevive, First);

        // The event has a listener, just not this one, so the removal passes silently. The warning
        // is kept for events that have no listeners at all.
        EventCenter.RemoveListener(GameEvent.OnRevive, Second);
        EventCenter.Broadcast(GameEvent.OnRevive);

        Assert.Equal(["first"], _calls);
        Assert.Empty(Logs.Entries);
    }

    [Fact]
    public void Removing_the_last_callback_frees_the_event_for_another_signature()
    {
        EventCenter.AddListener(GameEvent.OnVolumeChange, First);
        EventCenter.RemoveListener(GameEvent.OnVolumeChange, First);

        // The chain is empty now, so this call reaches nobody; it also must not bind the event to
        // the no-argument signature again, or adding the float listener below would throw.
        EventCenter.Broadcast(GameEvent.OnVolumeChange);
        EventCenter.AddListener(GameEvent.OnVolumeChange, (float volume) => Call($"volume {volume}"));
        EventCenter.Broadcast(GameEvent.OnVolumeChange, 0.25f);

        Assert.Equal(["volume 0.25"], _calls);
    }

    [Fact]
    public void Removing_from_an_event_without_listeners_only_logs_a_warning()
    {
        EventCenter.RemoveListener(GameEvent.OnRevive, First);
        EventCenter.AddListener(GameEvent.OnStartGame, First);
        EventCenter.RemoveListener(GameEvent.OnStartGame, First);
        // The removal before this one succeeded and emptied the event, so this is the call that
        // warns. An event that was emptied is treated like OnRevive, which never had a listener.
        EventCenter.RemoveListener(GameEvent.OnStartGame, First);

        Assert.Equal(["移除监听错误：没有事件码OnRevive", "移除监听错误：没有事件码OnStartGame"], Logs.Messages(LogType.Warning));
    }

    // ---------------------------------------------------------------- changes during a broadcast

    [Fact]
    public void Removals_during_a_broadcast_take_effect_from_the_next_one()
    {
        // Declared before it is assigned, so that the lambda can name itself and remove the very
        // delegate that was registered.
        Action? remover = null;
        Action last = () => Call("last");
        remover = () =>
        {
            Call("remover");
            EventCenter.RemoveListener(GameEvent.OnGameStart, remover!);
            // The running broadcast keeps the chain it started with, so last is still called once
            // after being removed here. The second broadcast sees the new chain, which holds First
            // alone.
            EventCenter.RemoveListener(GameEvent.OnGameStart, last);
        };
        EventCenter.AddListener(GameEvent.OnGameStart, First);
        EventCenter.AddListener(GameEvent.OnGameStart, remover);
        EventCenter.AddListener(GameEvent.OnGameStart, last);

        EventCenter.Broadcast(GameEvent.OnGameStart);
        EventCenter.Broadcast(GameEvent.OnGameStart);

        Assert.Equal(["first", "remover", "last", "first"], _calls);
    }

    [Fact]
    public void Additions_during_a_broadcast_take_effect_from_the_next_one()
    {
        var added = false;
        EventCenter.AddListener(GameEvent.OnGameStart, () =>
        {
            Call("adder");
            // The flag limits the addition to one; without it the second broadcast would register
            // Second again. The first broadcast gives adder, and the second gives adder, second.
            if (!added)
            {
                added = true;
                EventCenter.AddListener(GameEvent.OnGameStart, Second);
            }
        });

        EventCenter.Broadcast(GameEvent.OnGameStart);
        EventCenter.Broadcast(GameEvent.OnGameStart);

        Assert.Equal(["adder", "adder", "second"], _calls);
    }

    // ---------------------------------------------------------------- signature errors

    [Fact]
    public void Adding_another_signature_fails_and_keeps_the_chain()
    {
        EventCenter.AddListener(GameEvent.OnRevive, First);

        var error = Assert.Throws<EventCenterException>(() => EventCenter.AddListener(GameEvent.OnRevive, (int _) => Call("int")));

        Assert.Equal("尝试为事件OnRevive添加不同类型的委托，当前事件所对应委托是Action，要添加的委托类型为Action<int>", error.Message);
        // A no-argument broadcast still reaches First, so the refused listener neither replaced
        // the chain nor changed its signature.
        EventCenter.Broadcast(GameEvent.OnRevive);
        Assert.Equal(["first"], _calls);
    }

    [Fact]
    public void Removing_another_signature_fails_and_keeps_the_chain()
    {
        EventCenter.AddListener(GameEvent.OnSelectMusic, (int id) => Call($"song {id}"));

        // A callback of the wrong signature is an error even though it was never registered,
        // whereas an unregistered one of the right signature is ignored.
        var error = Assert.Throws<EventCenterException>(() => EventCenter.RemoveListener(GameEvent.OnSelectMusic, (float _) => { }));

        Assert.Equal("移除监听错误：尝试为事件OnSelectMusic移除不同类型的委托，当前委托类型为Action<int>，要移除的委托类型为Action<float>", error.Message);
        EventCenter.Broadcast(GameEvent.OnSelectMusic, 9);
        Assert.Equal(["song 9"], _calls);
    }

    /// <summary>
    /// The listener takes one int. The float and long rows show that values are not converted, even
    /// a 1 that would fit, and the other two rows change the number of arguments.
    /// </summary>
    public static TheoryData<string, Action> MismatchedBroadcasts => new()
    {
        { "no argument", () => EventCenter.Broadcast(GameEvent.LanguageClick) },
        { "a float", () => EventCenter.Broadcast(GameEvent.LanguageClick, 1f) },
        { "a long", () => EventCenter.Broadcast(GameEvent.LanguageClick, 1L) },
        { "two ints", () => EventCenter.Broadcast(GameEvent.LanguageClick, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(MismatchedBroadcasts))]
    public void Broadcasting_other_arguments_than_the_listeners_take_fails(string arguments, Action broadcast)
    {
        EventCenter.AddListener(GameEvent.LanguageClick, (int index) => Call($"language {index}"));

        var error = Assert.Throws<EventCenterException>(broadcast);

        Assert.True(error.Message == "广播事件错误：事件LanguageClick对应的委托有不同类型", $"{arguments}: {error.Message}");
        // The signature is checked before anything is called, so the listener has not run. The
        // matching broadcast afterwards shows that the failure did no damage to the chain.
        Assert.Empty(_calls);
        EventCenter.Broadcast(GameEvent.LanguageClick, 2);
        Assert.Equal(["language 2"], _calls);
    }

    [Fact]
    public void A_listener_taking_object_is_no_listener_for_string()
    {
        // C# lets an Action<object> stand in for an Action<string>, since Action is contravariant.
        // The hub compares exact delegate types instead, so both the broadcast and the addition
        // with string are refused.
        EventCenter.AddListener(GameEvent.OnRevive, (object _) => Call("object"));

        Assert.Throws<EventCenterException>(() => EventCenter.Broadcast(GameEvent.OnRevive, "text"));
        Assert.Throws<EventCenterException>(() => EventCenter.AddListener(GameEvent.OnRevive, (string _) => Call("string")));
        Assert.Empty(_calls);
    }

    /// <summary>
    /// The names use C# keywords such as int where reflection would say Int32, and the last row
    /// checks that this also holds inside arrays and nested generic arguments.
    /// </summary>
    [Theory]
    [InlineData(typeof(Action), "Action")]
    [InlineData(typeof(Action<int>), "Action<int>")]
    [InlineData(typeof(Action<float, string>), "Action<float, string>")]
    [InlineData(typeof(Action<GameEvent>), "Action<GameEvent>")]
    [InlineData(typeof(Action<Node>), "Action<Node>")]
    [InlineData(typeof(Action<int[], List<long>>), "Action<int[], List<long>>")]
    public void Error_texts_name_delegate_types_as_csharp_writes_them(Type type, string expected) =>
        Assert.Equal(expected, EventCenterException.SignatureName(type));
}
