/*
 * Checks that an animator controller written as text reads back as the same controller, and that
 * bad text fails with an error a user can trace. The first test writes, reads and writes again,
 * then looks at single values in the result. The sprite test writes a sprite as a path through an
 * IAssetPathLookup and turns that path back into a sprite through an IAssetResolver, using the two
 * small stubs at the end of the class. Those stubs answer with a fixed value whatever they are
 * asked, so the outcome depends on which resolver the reader consulted.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Cadence.Engine.Animation;
using Cadence.Engine.Layouts;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;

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

        // Comparing the two texts covers each value the writer puts out. The checks below pin
        // values by themselves, since something left out by the writer would be missing from both
        // texts and still compare equal.
        Assert.Equal(written, AnimatorControllerFile.Write(read));
        var layer = Assert.Single(read.Layers);
        Assert.Equal("Idle", layer.DefaultState);
        var clip = layer.FindState("LoadingPanelClose")!.Clip!;
        Assert.Equal(new Vector3(1.3f, 1.3f, 1f), clip.Curves[1].Keys[1].Vector);
        Assert.Equal(KeyInterpolation.Smooth, clip.Curves[1].Keys[0].Interpolation);
        Assert.Equal(("PlaySound", 3), (clip.Events[0].Method, clip.Events[0].IntValue));
    }

    /// <summary>
    /// The three inputs fail at different depths: a misspelt property name, a value that is no
    /// known animated property, and text that stops before the JSON is complete. Each must surface
    /// as a LayoutException.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "states": [ { "name": "a", "speeed": 1 } ] } ] }""")]
    [InlineData("""{ "layers": [ { "states": [ { "clip": { "curves": [ { "property": "Wobble" } ] } } ] } ] }""")]
    [InlineData("""{ "layers": """)]
    public void A_broken_file_is_reported_with_its_name(string json)
    {
        var failure = Assert.Throws<LayoutException>(() => AnimatorControllerFile.Read(json, "Broken.controller.json"));
        Assert.Contains("Broken.controller.json", failure.Message, StringComparison.Ordinal);
    }

    // Reading keeps what it learned of the controller's types between files; the sprites of each
    // file must still come from the resolver that file was read with, and a file read with none
    // must still fail to find them.
    [Fact]
    public void Each_read_resolves_its_sprites_through_its_own_resolver()
    {
        var texture = new Texture("notes", 64, 32, ReadOnlyMemory<byte>.Empty);
        var written = AnimatorControllerFile.Write(
            AnimatorController.FromClips(new AnimationClip("Swap", 1f).Sprites("", (0f, new Sprite("idle", texture, new RectF(0, 0, 32, 32))))),
            new OnePath("ui/idle.png"));
        var first = new Sprite("first", texture, new RectF(0, 0, 32, 32));
        var second = new Sprite("second", texture, new RectF(32, 0, 32, 32));

        // The order first, second, first matters: a resolver or sprite kept from an earlier read
        // would give the wrong instance on the second or third pass. Each pass has its own
        // OneSprite, so Asked must hold exactly one path.
        foreach (var (resolver, expected) in new[] { (new OneSprite(first), first), (new OneSprite(second), second), (new OneSprite(first), first) })
        {
            var read = AnimatorControllerFile.Read(written, "Swap", resolver);
            Assert.Same(expected, read.Layers[0].FindState("Swap")!.Clip!.Curves[0].Keys[0].Sprite);
            Assert.Equal(["ui/idle.png"], resolver.Asked);
        }

        // This read comes last on purpose, after three that succeeded with the same text, so
        // anything left over from them would let it succeed.
        var unresolved = Assert.Throws<LayoutException>(() => AnimatorControllerFile.Read(written, "Swap"));
        Assert.Contains("ui/idle.png", unresolved.Message, StringComparison.Ordinal);
    }

    private sealed class OnePath(string path) : IAssetPathLookup
    {
        public bool TryGetAssetPath(object asset, [NotNullWhen(true)] out string? found)
        {
            found = path;
            return true;
        }
    }

    private sealed class OneSprite(Sprite sprite) : IAssetResolver
    {
        /// <summary>
        /// Records the paths in the order they were asked for, which lets the test see that the
        /// resolver was consulted once and with the written path.
        /// </summary>
        public List<string> Asked { get; } = [];

        public object? Resolve(string path, Type expectedType)
        {
            Asked.Add(path);
            return sprite;
        }
    }
}
