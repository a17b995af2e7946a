/*
 * Checks what tweens write for integers, vectors, colours, canvas group alpha and node scale.
 * Targets are read halfway or at the end of a run, at 90 frames per second. End values are
 * compared exactly, since the final write must be the target itself.
 */
using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;
using Cadence.Engine.UI;

namespace Cadence.Engine.Tests.Tweening;

public sealed class ValueTweenTests : TweenTestBase
{
    [Theory]
    [InlineData(0, 100)]
    [InlineData(7, -3)]
    [InlineData(250, 251)]
    public void Integer_tweens_write_the_nearest_whole_value_and_end_on_the_target(int from, int to)
    {
        var score = from;
        var written = new List<int>();
        Tween.To(() => score, v => { score = v; written.Add(v); }, to, 1f).SetEase(Ease.Linear);

        Host.RunFrames(45);
        // Halfway from 250 to 251 is 250.5, which rounds away from zero to 251; from 7 to -3 it is
        // 2.
        Assert.Equal((int)MathF.Round((from + to) / 2f, MidpointRounding.AwayFromZero), score);

        Host.RunFrames(45);
        Assert.Equal(to, score);
        // Neighbouring writes may repeat, as with many frames between 250 and 251, but none may
        // step against the direction of travel.
        Assert.True(written.Zip(written.Skip(1)).All(p => Math.Sign(p.Second - p.First) != -Math.Sign(to - from)));
    }

    [Fact]
    public void Vector_and_colour_tweens_land_exactly_on_their_ends()
    {
        var vector = new Vector3(0.1f, 0.2f, 0.3f);
        var colour = new Color(0.1f, 0.7f, 0.3f, 1f);
        Tween.To(() => vector, v => vector = v, new Vector3(-1.7f, 3.3f, 0.9f), 0.4f).SetEase(Ease.OutBack);
        Tween.To(() => colour, c => colour = c, new Color(0.9f, 0.3f, 0.2f, 0f), 0.4f).SetEase(Ease.InOutSine);

        // 18 of the 36 frames is the midpoint, where InOutSine gives one half, so alpha is 0.5
        // between 1 and 0.
        Host.RunFrames(18);
        Assert.Equal(0.5f, colour.A, 1e-4f);

        Host.RunFrames(18);
        Assert.Equal(new Vector3(-1.7f, 3.3f, 0.9f), vector);
        Assert.Equal(new Color(0.9f, 0.3f, 0.2f, 0f), colour);
    }

    [Fact]
    public void FadeTo_and_ScaleTo_drive_their_components()
    {
        var node = new Node("n") { LocalScale = new Vector3(1, 2, 3) };
        var group = node.AddComponent<CanvasGroup>();
        group.FadeTo(0.25f, 0.5f);
        // A single number sets all three axes to 2, even from the uneven scale (1, 2, 3).
        node.ScaleTo(2f, 0.5f);
        var other = new Node("other");
        other.ScaleTo(new Vector3(0, 1, 2), 0.5f);

        Host.RunFrames(45);

        Assert.Equal(0.25f, group.Alpha);
        Assert.Equal(new Vector3(2), node.LocalScale);
        Assert.Equal(new Vector3(0, 1, 2), other.LocalScale);
    }
}
