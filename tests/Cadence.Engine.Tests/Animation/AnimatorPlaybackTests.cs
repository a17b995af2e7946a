/*
 * Checks how an Animator moves through the states of its controller: starting, switching, looping,
 * following transitions, mixing layers and pausing. Most tests build a controller, attach it with
 * Animate, advance time with Host.Step or Host.RunFrames, and then read GetCurrentStateInfo and
 * the node's position. Clips are mostly straight slides along x, so the position shows which clip
 * was applied and how far into it the state was. Normalized time is the time played divided by the
 * clip's length, and it keeps counting past 1 for loops.
 */
using System.Numerics;
using Cadence.Engine.Animation;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Animation;

public sealed class AnimatorPlaybackTests : AnimationTestBase
{
    /// <summary>A clip moving its node's x from <paramref name="from"/> to <paramref name="to"/> over <paramref name="length"/> seconds.</summary>
    private static AnimationClip Slide(string name, float length, float from, float to, bool loop = false) =>
        new AnimationClip(name, length) { Loop = loop }.Curve("", AnimatedProperty.LocalPositionX, from, to);

    /// <summary>
    /// Shared by most tests: "idle" loops for 1 s and is the default, while "attack" (0.5 s) leads
    /// to "return" (1 s), which leads back to "idle". "attack" ends at x = 10 where "return"
    /// begins, so the motion has no jump there. Each call builds new objects, so a test may edit
    /// its controller freely.
    /// </summary>
    private static AnimatorController Figure() => new AnimatorController("Figure").AddLayer(new AnimatorLayer("Base")
        .AddState("idle", Slide("idle", 1f, 0f, 1f, loop: true), isDefault: true)
        .AddState("attack", Slide("attack", 0.5f, 0f, 10f), next: "return")
        .AddState("errorAttack", Slide("errorAttack", 0.5f, 0f, -10f), next: "return")
        .AddState("return", Slide("return", 1f, 10f, 0f), next: "idle"));

    [Fact]
    public void A_layer_starts_in_its_default_state_and_one_without_plays_nothing_until_told()
    {
        // FromClips without StartingIn leaves the layer with no default state, so ten frames pass
        // with no valid state and x stays at 0.
        var closing = Slide("LoadingPanelClose", 0.5f, 0f, 100f);
        var animator = Animate(AnimatorController.FromClips(closing));

        Host.RunFrames(10);
        Assert.False(animator.GetCurrentStateInfo(0).IsValid);
        Assert.Equal(0f, animator.Node.LocalPosition.X);

        var figure = Animate(Figure(), new Node("Other"));
        Assert.Equal("idle", figure.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Play_switches_at_once_and_starts_the_new_state_from_its_beginning()
    {
        var animator = Animate(Figure());
        // Moves "idle" off its start first, so a normalized time of 0 after Play shows a restart
        // and not merely an animator that has yet to run.
        Host.Step(0.25f);

        animator.Play("attack");
        var info = animator.GetCurrentStateInfo(0);
        Assert.Equal("attack", info.Name);
        Assert.Equal(0f, info.NormalizedTime);

        // A quarter second of the 0.5 s attack is half the clip: 0.5 × 10 = 5.
        Host.Step(0.25f);
        AssertNear(5f, animator.Node.LocalPosition.X);
        AssertNear(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    /// <summary>
    /// "return" lasts 1 s and has played 0.5 s when it is played again, then runs 0.25 s more.
    /// Negative infinity stands for no time given and goes on to 0.75. An explicit 0 restarts and
    /// reaches 0.25, 0.5 reaches 0.75, and -3 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(float.NegativeInfinity, 0.75f)]
    [InlineData(0f, 0.25f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(-3f, 0.25f)]
    public void Playing_the_current_state_again_keeps_its_time_unless_a_time_is_given(float normalizedTime, float expected)
    {
        var animator = Animate(Figure());
        animator.Play("return");
        Host.Step(0.5f);

        animator.Play("return", 0, normalizedTime);
        Host.Step(0.25f);

        Assert.Equal("return", animator.GetCurrentStateInfo(0).Name);
        AssertNear(expected, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Play_picks_the_first_layer_with_the_state_or_the_layer_asked_for_at_the_time_asked_for()
    {
        // Both layers have a state called "glow" but their clips end at different x values, 2 and
        // 4, so the position tells which layer is playing. Neither layer has a default state, so
        // layer 0 stays empty until it is played.
        var controller = new AnimatorController()
            .AddLayer(new AnimatorLayer("Body").AddState("glow", Slide("glow", 2f, 0f, 2f)))
            .AddLayer(new AnimatorLayer("Face").AddState("glow", Slide("glowFace", 2f, 0f, 4f)));
        var animator = Animate(controller);

        animator.Play("glow", layer: 1, normalizedTime: 0.5f);
        Assert.False(animator.GetCurrentStateInfo(0).IsValid);
        AssertNear(0.5f, animator.GetCurrentStateInfo(1).NormalizedTime);

        // Half a second of a 2 s clip adds 0.25 to the 0.5 it started at, and 0.75 × 4 puts x at
        // 3.
        Host.Step(0.5f);
        AssertNear(0.75f, animator.GetCurrentStateInfo(1).NormalizedTime);
        AssertNear(3f, animator.Node.LocalPosition.X);

        // With no layer named, the search stops at layer 0. Layer 1 must keep its 0.75, because
        // playing a state in one layer does not restart another.
        animator.Play("glow");
        Assert.True(animator.GetCurrentStateInfo(0).IsName("glow"));
        AssertNear(0.75f, animator.GetCurrentStateInfo(1).NormalizedTime);
    }

    [Fact]
    public void A_finished_state_moves_on_carrying_the_time_left_over()
    {
        var animator = Animate(Figure());
        animator.Play("attack");

        // The attack uses 0.5 s of this step and the remaining 0.25 s is played in "return" within
        // the same frame, so x is 10 - 0.25 × 10 = 7.5. Dropping the rest would make transitions
        // depend on the frame rate.
        Host.Step(0.75f);

        var info = animator.GetCurrentStateInfo(0);
        Assert.Equal("return", info.Name);
        AssertNear(0.25f, info.NormalizedTime);
        AssertNear(7.5f, animator.Node.LocalPosition.X);

        // One long frame runs through the rest of "return" and into the looping "idle".
        Host.Step(1.5f);
        Assert.Equal("idle", animator.GetCurrentStateInfo(0).Name);
        AssertNear(0.75f, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void A_looping_state_moves_on_after_the_loops_its_exit_time_asks_for()
    {
        var spinClip = Slide("spin", 0.5f, 0f, 1f, loop: true).Event(0f, "Mark", "spin").Event(0.5f, "Mark", "spun");
        // ExitTime counts in clip lengths: 2 loops of a 0.5 s clip put the exit at 1 s.
        var spin = new AnimatorState("spin", spinClip) { NextState = "rest", ExitTime = 2f };
        var controller = new AnimatorController().AddLayer(new AnimatorLayer("Base") { DefaultState = "spin" }
            .AddState(spin)
            .AddState("rest", Slide("rest", 1f, 5f, 5f).Event(0f, "Mark", "rest")));
        var animator = Animate(controller);
        // The recorder is added after Animate yet its journal begins with the event at time 0, so
        // that event is raised when the first frame runs and not when the animator is attached.
        var recorder = animator.Node.AddComponent<EventRecorder>();

        // Three quarters of a second is one and a half loops, past the clip's end but short of the
        // exit, so the state must still be "spin".
        Host.RunFrames(3, 0.25f);
        Assert.Equal("spin", animator.GetCurrentStateInfo(0).Name);
        AssertNear(1.5f, animator.GetCurrentStateInfo(0).NormalizedTime);

        // The total is now 1.125 s, so "spin" ends at 1 s and "rest" receives the 0.125 s left
        // over.
        Host.Step(0.375f);
        Assert.Equal("rest", animator.GetCurrentStateInfo(0).Name);
        AssertNear(0.125f, animator.GetCurrentStateInfo(0).NormalizedTime);

        // The second loop's end finishes the state; a third loop never starts.
        Assert.Equal(["spin", "spun", "spin", "spun", "rest"], recorder.Journal);
    }

    /// <summary>
    /// Layer -1 searches all layers. In the second case "attack" exists in layer 0, but the request
    /// names a layer the controller does not have, so the message must say where the search was
    /// made.
    /// </summary>
    [Theory]
    [InlineData("atack", -1, "in any layer")]
    [InlineData("attack", 3, "in layer 3")]
    public void An_unknown_state_is_logged_and_the_layer_keeps_playing(string state, int layer, string where)
    {
        // The nested node makes the expected message contain the whole path, 'Stage/Hero', and not
        // just the node's own name.
        var animator = Animate(Figure(), new Node("Stage").AddChildNamed("Hero"));
        Host.Step(0.25f);

        animator.Play(state, layer);
        Host.Step(0.25f);

        var error = Assert.Single(Errors);
        Assert.Contains("'Stage/Hero'", error, StringComparison.Ordinal);
        Assert.Contains($"'{state}'", error, StringComparison.Ordinal);
        Assert.Contains(where, error, StringComparison.Ordinal);
        Assert.Equal("idle", animator.GetCurrentStateInfo(0).Name);
        // Two steps of 0.25 s add up to 0.5, so the failed Play neither stopped nor restarted
        // "idle".
        AssertNear(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void A_transition_to_a_missing_state_is_logged_once_and_the_state_holds()
    {
        var controller = new AnimatorController().AddLayer(new AnimatorLayer("Base")
            .AddState("attack", Slide("attack", 0.5f, 0f, 10f), next: "retrun", isDefault: true));
        var animator = Animate(controller);

        // The clip ends after 0.5 s, but the frames cover 2.5 s. The failed transition therefore
        // stays due for many frames, and Assert.Single shows it is reported only once while the
        // clip holds its last value.
        Host.RunFrames(10, 0.25f);

        Assert.Contains("'retrun'", Assert.Single(Errors), StringComparison.Ordinal);
        Assert.Equal("attack", animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(10f, animator.Node.LocalPosition.X);
    }

    [Fact]
    public void Later_layers_override_earlier_ones_unless_their_weight_is_zero()
    {
        var body = new AnimationClip("body", 1f).Curve("", AnimatedProperty.LocalPosition, Vector3.Zero, new Vector3(10, 20, 30));
        // This clip drives x alone, while the one below it drives the whole position. Overriding
        // must work per component: at half time the body gives (5, 10, 15) and the lean replaces
        // only the 5.
        var lean = new AnimationClip("lean", 1f).Curve("", AnimatedProperty.LocalPositionX, -4f, -4f);
        var face = new AnimatorLayer("Face") { DefaultState = "lean" }.AddState("lean", lean);
        var controller = new AnimatorController()
            .AddLayer(new AnimatorLayer("Body") { DefaultState = "body" }.AddState("body", body))
            .AddLayer(face);
        var animator = Animate(controller);
        Assert.Equal(1f, face.Weight);

        Host.Step(0.5f);
        Assert.Equal(new Vector3(-4, 10, 15), animator.Node.LocalPosition);

        // The weight is changed on the layer object while it plays, with no Rebind. The body now
        // shows through at 0.75 of its way.
        face.Weight = 0f;
        Host.Step(0.25f);
        Assert.Equal(new Vector3(7.5f, 15, 22.5f), animator.Node.LocalPosition);
        // A layer with no weight writes nothing but its clock still runs, so it is in step when
        // its weight comes back.
        AssertNear(0.75f, animator.GetCurrentStateInfo(1).NormalizedTime);
    }

    /// <summary>
    /// Each case plays 0.25 s of the 1 s clip: with speeds 2 and 1.5 that is 0.25 × 3 = 0.75. A
    /// speed of 0 holds the state, and a negative one leaves it at 0 instead of running backwards.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.25f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(2f, 1.5f, 0.75f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 1f, 0f)]
    public void Animator_and_state_speeds_multiply(float animatorSpeed, float stateSpeed, float expectedNormalized)
    {
        var controller = Figure();
        controller.Layers[0].FindState("return")!.Speed = stateSpeed;
        var animator = Animate(controller);
        animator.Speed = animatorSpeed;
        animator.Play("return");

        Host.Step(0.25f);

        AssertNear(expectedNormalized, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Is_playing_until_a_clip_that_does_not_loop_reaches_its_end()
    {
        var closing = Slide("LoadingPanelClose", 0.5f, 0f, 100f);
        var idle = Slide("idle", 0.5f, 0f, 1f, loop: true);
        var animator = Animate(AnimatorController.FromClips(closing, idle));
        Assert.False(animator.IsPlaying("LoadingPanelClose"));

        animator.Play("LoadingPanelClose");
        Host.Step(0.25f);
        Assert.True(animator.IsPlaying("LoadingPanelClose"));
        Assert.False(animator.IsPlaying("idle"));

        // The second quarter second lands exactly on the end of the 0.5 s clip, which already
        // counts as finished. The state stays current, so callers that wait for an animation must
        // ask IsPlaying and not the state's name.
        Host.Step(0.25f);
        Assert.False(animator.IsPlaying("LoadingPanelClose"));
        Assert.Equal("LoadingPanelClose", animator.GetCurrentStateInfo(0).Name);

        animator.Play("idle");
        // This is five full loops of the 0.5 s clip, and a looping state still counts as playing.
        Host.RunFrames(10, 0.25f);
        Assert.True(animator.IsPlaying("idle"));
    }

    [Fact]
    public void A_disabled_animator_pauses_and_goes_on_where_it_stopped()
    {
        var animator = Animate(Figure());
        animator.Play("return");
        Host.Step(0.25f);

        animator.Enabled = false;
        // The pause lasts 1.25 s, longer than the 0.75 s "return" has left, so any time counted
        // while disabled would show as another state or time.
        Host.RunFrames(5, 0.25f);
        AssertNear(0.25f, animator.GetCurrentStateInfo(0).NormalizedTime);

        animator.Enabled = true;
        Host.Step(0.25f);
        AssertNear(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime);
        AssertNear(5f, animator.Node.LocalPosition.X);
    }

    [Fact]
    public void A_controller_written_as_plain_data_plays_like_one_built_in_code()
    {
        // What a layout file produces: nothing but public properties, lists and nested objects.
        var controller = new AnimatorController
        {
            Name = "Figure",
            Layers =
            [
                new AnimatorLayer
                {
                    Name = "Base",
                    DefaultState = "attack",
                    States =
                    [
                        new AnimatorState
                        {
                            Name = "attack",
                            NextState = "return",
                            Clip = new AnimationClip
                            {
                                Name = "attack",
                                Length = 0.5f,
                                Curves =
                                [
                                    new AnimationCurve
                                    {
                                        // The path names a child of the animator's node, unlike
                                        // the empty path in the other clips, which drives the
                                        // animator's own node.
                                        Path = "arm",
                                        Property = AnimatedProperty.LocalEulerAnglesZ,
                                        Keys = [new Keyframe { Time = 0f, Value = 0f }, new Keyframe { Time = 0.5f, Value = 90f }],
                                    },
                                ],
                            },
                        },
                        new AnimatorState
                        {
                            Name = "return",
                            Clip = new AnimationClip
                            {
                                Name = "return",
                                Length = 0.5f,
                                Curves =
                                [
                                    new AnimationCurve
                                    {
                                        Path = "arm",
                                        Property = AnimatedProperty.LocalEulerAnglesZ,
                                        Keys = [new Keyframe { Time = 0f, Value = 90f }, new Keyframe { Time = 0.5f, Value = 0f }],
                                    },
                                ],
                            },
                        },
                    ],
                },
            ],
        };
        var figure = new Node("Figure");
        var arm = new Node("arm", figure);
        Animate(controller, figure);

        Host.Step(0.25f);
        AssertNear(45f, arm.LocalEulerAngles.Z);
        // A quarter second finishes "attack" and another goes into "return", which turns back from
        // 90 to 45. The angle equals the one before, so the check of the state's name is what
        // proves the transition.
        Host.Step(0.5f);
        AssertNear(45f, arm.LocalEulerAngles.Z);
        Assert.Equal("return", figure.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Rebind_picks_up_a_controller_edited_in_place()
    {
        var controller = Figure();
        var animator = Animate(controller);
        Host.Step(0.25f);

        // The state is added and made the default after the animator was bound, so Rebind has to
        // both find it and start it. It begins at 0, not at the 0.25 s already played: 0.5 s gives
        // x = 50.
        controller.Layers[0].AddState("celebrate", Slide("celebrate", 1f, 0f, 100f));
        controller.Layers[0].DefaultState = "celebrate";
        animator.Rebind();
        Host.Step(0.5f);

        Assert.Equal("celebrate", animator.GetCurrentStateInfo(0).Name);
        AssertNear(50f, animator.Node.LocalPosition.X);
    }
}

internal static class NodeTestExtensions
{
    /// <summary>
    /// Returns the new child, not the parent, so the node passed to Animate above is "Hero".
    /// </summary>
    public static Node AddChildNamed(this Node parent, string name) => new(name, parent);
}
