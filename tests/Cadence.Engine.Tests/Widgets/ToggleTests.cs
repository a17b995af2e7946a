/*
 * Checks single toggles and the rules a ToggleGroup puts on its members. MakeToggle and MakeGroup
 * build the widgets on the stage, and the tests flip them by tapping or through IsOn. Every
 * ValueChanged goes into one shared journal as name=state, so the tests can check the order of
 * events across toggles as well as the final states.
 */
using System.Numerics;
using Cadence.Engine.Tests.Events;
using Cadence.Engine.UI.Widgets;

namespace Cadence.Engine.Tests.Widgets;

public sealed class ToggleTests
{
    private readonly UiStage _stage = new();
    private readonly List<string> _journal = [];

    private Toggle MakeToggle(string name, float x, ToggleGroup? group = null, bool isOn = false)
    {
        var background = UiStage.Panel(name, _stage.Root, new Vector2(x, 0), new Vector2(100, 100));
        var check = UiStage.Panel(name + "Check", background.Node, Vector2.Zero, new Vector2(50, 50));
        check.RaycastTarget = false;
        var toggle = background.Node.AddComponent<Toggle>();
        toggle.Graphic = check;
        // The state is set before the toggle joins its group, so it enters already on or off. The
        // handler is added after both, which keeps setup out of the journal.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        toggle.ValueChanged += on => _journal.Add($"{name}={on}");
        return toggle;
    }

    private ToggleGroup MakeGroup(bool allowSwitchOff)
    {
        // The group's node is at y 400, clear of the toggles at y 0, so it can't get in the way of
        // the taps.
        var group = UiStage.Box("group", _stage.Root, new Vector2(0, 400), new Vector2(10, 10)).AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        return group;
    }

    [Fact]
    public void A_click_flips_the_toggle_and_shows_or_hides_its_checkmark()
    {
        var toggle = MakeToggle("sound", 0);
        // The checkmark follows IsOn through its Enabled flag, and a toggle set to off starts with
        // it hidden.
        Assert.False(toggle.Graphic!.Enabled);

        _stage.Tap(Vector2.Zero);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);
        _stage.Tap(Vector2.Zero);

        Assert.False(toggle.Graphic.Enabled);
        Assert.Equal(["sound=True", "sound=False"], _journal);
    }

    [Fact]
    public void Turning_one_toggle_of_a_group_on_turns_the_one_that_was_on_off()
    {
        var group = MakeGroup(allowSwitchOff: false);
        var easy = MakeToggle("easy", -200, group, isOn: true);
        var normal = MakeToggle("normal", 0, group);
        var hard = MakeToggle("hard", 200, group);

        _stage.Tap(new Vector2(200, 0));
        _stage.Tap(Vector2.Zero);

        Assert.Equal((false, true, false), (easy.IsOn, normal.IsOn, hard.IsOn));
        Assert.Same(normal, group.GetFirstActiveToggle());
        // The toggle that was on reports off before the new one reports on, so a listener sees no
        // moment with two on.
        Assert.Equal(["easy=False", "hard=True", "hard=False", "normal=True"], _journal);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_last_toggle_on_can_be_turned_off_only_when_the_group_allows_it(bool allowSwitchOff, bool staysOn)
    {
        var group = MakeGroup(allowSwitchOff);
        var only = MakeToggle("only", 0, group, isOn: true);
        MakeToggle("other", 200, group);

        _stage.Tap(Vector2.Zero);
        // Tries the code path after the tap. If the group refuses, both attempts must leave the
        // toggle on; if it allows it, the tap has already turned it off and this changes nothing.
        only.IsOn = false;

        Assert.Equal(staysOn, only.IsOn);
        Assert.Equal(staysOn, group.AnyTogglesOn());
    }

    [Fact]
    public void A_group_that_may_not_be_empty_starts_with_its_first_toggle_on_and_can_still_be_cleared_outright()
    {
        var group = MakeGroup(allowSwitchOff: false);
        var first = MakeToggle("first", -200, group);
        MakeToggle("second", 0, group);
        // The toggles were created off; after one frame the group has turned the first one on, and
        // the journal shows that it did so with notice.
        _stage.Host.Step();
        Assert.True(first.IsOn);

        // Clearing the group outright ignores the rule that one toggle stays on, unlike a tap or
        // setting IsOn to false.
        group.SetAllTogglesOff();

        Assert.False(group.AnyTogglesOn());
        Assert.Equal(["first=True", "first=False"], _journal);
    }

    [Fact]
    public void A_switched_off_toggle_leaves_its_group()
    {
        var group = MakeGroup(allowSwitchOff: true);
        var a = MakeToggle("a", -200, group, isOn: true);
        var b = MakeToggle("b", 0, group);
        a.Enabled = false;

        b.IsOn = true;

        // Turning b on would have turned a off had a still been a member. A disabled toggle keeps
        // its state and disappears from the group's list.
        Assert.True(a.IsOn);
        Assert.Equal([b], group.Toggles);
    }
}
