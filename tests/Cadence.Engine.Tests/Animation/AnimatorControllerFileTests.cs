using System.Numerics;
using Cadence.Engine.Animation;
using Cadence.Engine.Layouts;

namespace Cadence.Engine.Tests.Animation;

public sealed class AnimatorControllerFileTests
{
    [Fact]
    public void A_controller_survives_a_trip_through_its_file()
    {
        _ = TestHost.Create();
        var close = new AnimationClip("LoadingPanelClose", 1f)
            .Curve("", AnimatedProperty.CanvasGroupAlpha, Keyframe.At(0f, 1f), Keyframe.At(1f, 0f))
            .Curve("icon", AnimatedProperty.LocalScale, Keyframe.At(0f, Vector3.One).Smooth(), Keyframe.At(0.6f, new Vector3(1.3f, 1.3f, 1f)))
            .Event(0.5f, "PlaySound", 3);
        var idle = new AnimationClip("Idle", 2f) { Loop = true };
        var controller = AnimatorController.FromClips(idle, close).StartingIn("Idle");
        controller.Name = "Loading";
        var written = AnimatorControllerFile.Write(controller);

        var read = AnimatorControllerFile.Read(written, "Loading");

        Assert.Equal(written, AnimatorControllerFile.Write(read));
        var layer = Assert.Single(read.Layers);
        Assert.Equal("Idle", layer.DefaultState);
        var clip = layer.FindState("LoadingPanelClose")!.Clip!;
        Assert.Equal(new Vector3(1.3f, 1.3f, 1f), clip.Curves[1].Keys[1].Vector);
        Assert.Equal(KeyInterpolation.Smooth, clip.Curves[1].Keys[0].Interpolation);
        Assert.Equal(("PlaySound", 3), (clip.Events[0].Method, clip.Events[0].IntValue));
    }

    [Theory]
    [InlineData("""{ "layers": [ { "states": [ { "name": "a", "speeed": 1 } ] } ] }""")]
    [InlineData("""{ "layers": [ { "states": [ { "clip": { "curves": [ { "property": "Wobble" } ] } } ] } ] }""")]
    [InlineData("""{ "layers": """)]
    public void A_broken_file_is_reported_with_its_name(string json)
    {
        var failure = Assert.Throws<LayoutException>(() => AnimatorControllerFile.Read(json, "Broken.controller.json"));
        Assert.Contains("Broken.controller.json", failure.Message, StringComparison.Ordinal);
    }
}
