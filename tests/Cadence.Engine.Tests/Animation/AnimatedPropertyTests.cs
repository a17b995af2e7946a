/*
 * Checks that clip curves reach the node and component properties they name, and that the value at
 * a given time is the right one. Each test builds a small node tree, hands a clip to an Animator
 * on the root through Animate, advances the host by exact steps and reads the property back. Curve
 * paths are relative to the animator's node, and an empty path means that node itself. Numbers and
 * colours blend between keys, while sprites and the active flag hold until the next key.
 */
using System.Numerics;
using Cadence.Engine.Animation;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Engine.Tests.Animation;

public sealed class AnimatedPropertyTests : AnimationTestBase
{
    private static readonly Vector3 s_start = new(1, 2, 3);

    /// <summary>
    /// Relies on the enum keeping each vector property and its axes in one unbroken run that ends
    /// with Z. Anything outside the position and scale runs is read as Euler angles, so pass only
    /// placement properties.
    /// </summary>
    private static Vector3 Read(Node node, AnimatedProperty property) => property switch
    {
        >= AnimatedProperty.LocalPosition and <= AnimatedProperty.LocalPositionZ => node.LocalPosition,
        >= AnimatedProperty.LocalScale and <= AnimatedProperty.LocalScaleZ => node.LocalScale,
        _ => node.LocalEulerAngles,
    };

    /// <summary>
    /// Values are taken halfway through a one second clip that starts from zero. A single axis row
    /// uses only x as its end value, and the other axes must keep s_start: Y going from 0 to 10
    /// gives (1, 5, 3). The 360 degree row expects 180, which shows that angles blend as plain
    /// numbers and not along the shortest turn.
    /// </summary>
    [Theory]
    [InlineData(AnimatedProperty.LocalPosition, 4f, 6f, 8f, 2f, 3f, 4f)]
    [InlineData(AnimatedProperty.LocalPositionY, 10f, 0f, 0f, 1f, 5f, 3f)]
    [InlineData(AnimatedProperty.LocalScale, 2f, 4f, 6f, 1f, 2f, 3f)]
    [InlineData(AnimatedProperty.LocalScaleX, 10f, 0f, 0f, 5f, 2f, 3f)]
    [InlineData(AnimatedProperty.LocalEulerAngles, 0f, 0f, 360f, 0f, 0f, 180f)]
    [InlineData(AnimatedProperty.LocalEulerAnglesZ, 90f, 0f, 0f, 1f, 2f, 45f)]
    public void Placement_curves_drive_whole_vectors_or_single_axes(AnimatedProperty property, float x, float y, float z, float ex, float ey, float ez)
    {
        var figure = new Node("Figure");
        var arm = new Node("arm", figure) { LocalPosition = s_start, LocalScale = s_start, LocalEulerAngles = s_start };
        var isVector = property is AnimatedProperty.LocalPosition or AnimatedProperty.LocalScale or AnimatedProperty.LocalEulerAngles;
        var clip = new AnimationClip("pose", 1f);
        if (isVector)
        {
            clip.Curve("arm", property, Vector3.Zero, new Vector3(x, y, z));
        }
        else
        {
            clip.Curve("arm", property, 0f, x);
        }

        Animate(AnimatorController.FromClips(clip).StartingIn("pose"), figure);

        Host.Step(0.5f);

        AssertNear(new Vector3(ex, ey, ez), Read(arm, property));
    }

    [Fact]
    public void Canvas_group_alpha_image_colour_and_colour_alpha_follow_their_curves()
    {
        var panel = new Node("LoadingPanel");
        var group = panel.AddComponent<CanvasGroup>();
        var icon = new Node("icon", panel).AddComponent<Image>();
        var glow = new Node("glow", panel).AddComponent<Image>();
        glow.Color = Color.Red;
        var clip = new AnimationClip("LoadingPanelClose", 1f)
            .Curve("", AnimatedProperty.CanvasGroupAlpha, 1f, 0f)
            .Curve("icon", AnimatedProperty.GraphicColor, Color.White, Color.Blue)
            .Curve("glow", AnimatedProperty.GraphicAlpha, 1f, 0f);
        Animate(AnimatorController.FromClips(clip).StartingIn(clip.Name), panel);

        // A quarter of the way, alpha has dropped from 1 to 0.75. White to blue leaves blue at 1
        // and takes red and green to 0.75, while glow keeps its red because its curve touches
        // alpha alone.
        Host.Step(0.25f);

        AssertNear(0.75f, group.Alpha);
        Assert.Equal(new Color(0.75f, 0.75f, 1f), icon.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.75f), glow.Color);
    }

    [Fact]
    public void Rect_curves_drive_the_anchored_position_and_size()
    {
        var canvas = new Node("Canvas").AddComponent<Canvas>().Node;
        var badge = new Node("badge", canvas).AddComponent<Image>();
        badge.RectTransform.AnchorMin = new Vector2(0, 0);
        badge.RectTransform.AnchorMax = new Vector2(0, 0);
        var clip = new AnimationClip("rank", 1f)
            .Curve("badge", AnimatedProperty.AnchoredPosition, Keyframe.At(0f, new Vector2(0, 0)), Keyframe.At(1f, new Vector2(100, 40)))
            .Curve("badge", AnimatedProperty.SizeDeltaY, 50f, 150f);
        Animate(AnimatorController.FromClips(clip).StartingIn("rank"), canvas);

        Host.Step(0.5f);

        Assert.Equal(new Vector2(50, 20), badge.RectTransform.AnchoredPosition);
        // Only the height is animated, 50 to 150 giving 100 at the midpoint; the width of 100 is
        // the undriven value and must survive.
        Assert.Equal(new Vector2(100, 100), badge.RectTransform.SizeDelta);
    }

    [Fact]
    public void A_sprite_curve_swaps_pictures_at_its_keys()
    {
        var texture = new Texture("notes", 64, 32, ReadOnlyMemory<byte>.Empty);
        var idle = new Sprite("idle", texture, new RectF(0, 0, 32, 32));
        var attack = new Sprite("attack", texture, new RectF(32, 0, 32, 32));
        var note = new Node("Note");
        var image = note.AddComponent<Image>();
        // The steps below land at 0.25, 0.5 and 0.75 s, so the first falls between keys and still
        // shows idle, and the others hit a key exactly. A null key clears the picture.
        var clip = new AnimationClip("AttackItemAttack", 1f).Sprites("", (0f, idle), (0.5f, attack), (0.75f, null));
        Animate(AnimatorController.FromClips(clip).StartingIn(clip.Name), note);

        Host.Step(0.25f);
        Assert.Same(idle, image.Sprite);
        Host.Step(0.25f);
        Assert.Same(attack, image.Sprite);
        Host.Step(0.25f);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void An_active_curve_switches_a_child_on_and_off_in_steps()
    {
        var effect = new Node("RankUp");
        var flash = new Node("flash", effect);
        // The recorder sits below the switched node, so its state shows that turning the parent
        // off reaches its descendants.
        var spark = new Node("spark", flash).AddComponent<EventRecorder>();
        var clip = new AnimationClip("climb", 1f)
            .Curve("flash", AnimatedProperty.Active, Keyframe.At(0f, false), Keyframe.At(0.5f, true), Keyframe.At(0.9f, false));
        Animate(AnimatorController.FromClips(clip).StartingIn("climb"), effect);

        Host.Step(0.25f);
        Assert.False(flash.ActiveSelf);
        Assert.False(spark.IsActiveAndEnabled);

        Host.Step(0.5f);
        Assert.True(flash.ActiveSelf);
        Assert.True(spark.IsActiveAndEnabled);

        // This takes the time to 1.25 s, past the end of a clip that does not loop, so the last
        // key has to hold.
        Host.Step(0.5f);
        Assert.False(flash.ActiveSelf);
    }

    [Fact]
    public void Targets_are_looked_up_again_when_the_tree_changes()
    {
        var figure = new Node("Figure");
        var clip = new AnimationClip("sway", 1f) { Loop = true }.Curve("body/arm", AnimatedProperty.LocalPositionX, 0f, 10f);
        Animate(AnimatorController.FromClips(clip).StartingIn("sway"), figure);

        // Three frames run without the target, yet only one warning may be logged.
        Host.RunFrames(3, 0.25f);
        Assert.Contains("body/arm", Assert.Single(Warnings), StringComparison.Ordinal);

        var arm = new Node("arm", new Node("body", figure));
        // The clip kept running while its target was missing: this step brings it to 1 s, which
        // wraps to 0, and the next gives 2.5.
        Host.Step(0.25f);
        AssertNear(0f, arm.LocalPosition.X);
        Host.Step(0.25f);
        AssertNear(2.5f, arm.LocalPosition.X);

        arm.Destroy();
        // The new node has the same path as the destroyed one, so a target remembered from earlier
        // frames would leave it unmoved.
        var newArm = new Node("arm", figure.Find("body"));
        Host.Step(0.25f);
        AssertNear(5f, newArm.LocalPosition.X);
        Assert.Single(Warnings);
    }
}
