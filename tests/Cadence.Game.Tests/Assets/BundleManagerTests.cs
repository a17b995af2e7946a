/*
 * Exercises the reference-counted bundle manager over a fake store in which a.ab needs b.ab and
 * c.ab. The constructor registers the three files and starts the manager, so start-up opens are
 * already recorded when a test begins. Load and UnLoad change the counts at once, Update moves
 * background opens on, and LateUpdate does the closing. The tests call these steps by hand, with
 * the host's Step in between to let pending file requests finish.
 */
using ResourceFramework;

namespace Cadence.Game.Tests.Assets;

/// <summary>Shared, counted bundle files: the bundles they need, deferred closing, background opens.</summary>
public sealed class BundleManagerTests : IDisposable
{
    private readonly ResourceTestBed _bed = new();

    public BundleManagerTests()
    {
        _bed.Bundle("a.ab");
        _bed.Bundle("b.ab");
        _bed.Bundle("c.ab");
        // The order of the needed names counts: the first test expects b.ab before c.ab, both in
        // the dependency list and in the order of opening.
        _bed.BundleNeeds("a.ab", "b.ab", "c.ab").Start();
    }

    private static BundleManager Bundles => ResourceTestBed.Bundles;

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_bundle_opens_the_bundles_it_needs_first_and_a_second_request_counts_only_itself()
    {
        var a = Bundles.Load("a.ab");
        Bundles.Load("a.ab");

        Assert.Equal(["b.ab", "c.ab"], a.dependencies!.Select(d => d.url));
        Assert.Equal(2, a.reference);
        // A bundle holds one reference on each bundle it needs, however often it is requested
        // itself: two loads leave a.ab at 2 but b.ab and c.ab at 1.
        Assert.All(a.dependencies!, d => Assert.Equal(1, d.reference));
        Assert.Equal(3, Bundles.m_BundleDic.Count);
        // The first two opens belong to start-up and are skipped. Three remain for two requests,
        // with the needed bundles ahead of a.ab.
        Assert.Equal(["b.ab", "c.ab", "a.ab"], _bed.Store.Opens.Skip(2).Select(o => o.File));
        Assert.All(_bed.Store.Opens.Skip(2), o => Assert.Equal(8ul, o.Offset));
    }

    [Fact]
    public void Released_to_zero_and_asked_for_again_in_the_same_frame_a_bundle_stays_open()
    {
        var a = Bundles.Load("a.ab");
        // The count falls from 1 to 0 here, but nothing closes before LateUpdate, so the next Load
        // can bring the same object back to 1.
        Bundles.UnLoad(a);
        Assert.Same(a, Bundles.Load("a.ab"));

        Bundles.LateUpdate();

        Assert.True(a.done);
        Assert.True(_bed.Bundle("a.ab").IsOpen);
        // The step must also drop the revived bundle from the unload list, or a later step would
        // meet a bundle that is in use.
        Assert.Empty(Bundles.m_NeedUnloadList);
    }

    [Fact]
    public void Closing_a_bundle_closes_the_bundles_only_it_kept_open_in_the_same_step()
    {
        var a = Bundles.Load("a.ab");
        // This gives c.ab a second holder: one reference from a.ab and one from here. When a.ab
        // closes, c.ab goes from 2 to 1 and survives, while b.ab goes from 1 to 0.
        var c = Bundles.Load("c.ab");
        Bundles.UnLoad(a);

        // One call has to do for both a.ab and b.ab; a second would hide a dependency that closes
        // a frame late.
        Bundles.LateUpdate();

        Assert.Equal(["c.ab"], Bundles.m_BundleDic.Keys);
        Assert.Equal(1, c.reference);
        Assert.False(_bed.Bundle("a.ab").IsOpen);
        Assert.False(_bed.Bundle("b.ab").IsOpen);
        Assert.True(_bed.Bundle("c.ab").IsOpen);
    }

    [Fact]
    public void A_background_bundle_becomes_usable_only_after_the_bundles_it_needs()
    {
        var a = Bundles.LoadAsync("a.ab");
        // The host has not stepped yet, so no file request has finished and this Update can
        // complete nothing.
        Bundles.Update();
        Assert.False(a.done);

        _bed.Host.Step();
        // This Update completes b.ab and c.ab only. The one below completes a.ab without another
        // host step, so a.ab was held back by its dependencies and not by its file.
        Bundles.Update();
        Assert.All(a.dependencies!, d => Assert.True(d.done));
        Assert.False(a.done);

        Bundles.Update();
        Assert.True(a.done);
        Assert.Empty(Bundles.m_AsyncList);
    }

    [Fact]
    public void A_background_bundle_released_before_it_opened_leaves_the_pending_list_and_is_closed_at_the_end_of_the_frame()
    {
        var a = (BundleAsync)Bundles.LoadAsync("a.ab");
        // The request is kept in a local because closing the bundle clears the field, as the last
        // assertion checks.
        var request = (FakeRequest<IBundleFile>)a.m_AssetBundleCreateRequest!;
        Bundles.UnLoad(a);

        // Neither Step nor Update has run, so the file is still opening. LateUpdate has to wait
        // for the request and then close what it delivered, exactly once.
        Bundles.LateUpdate();

        Assert.Empty(Bundles.m_AsyncList);
        Assert.Empty(Bundles.m_BundleDic);
        Assert.True(request.Waited);
        Assert.Equal(1, _bed.Bundle("a.ab").UnloadCount);
        Assert.Null(a.m_AssetBundleCreateRequest);
    }

    [Fact]
    public void A_bundle_whose_file_is_missing_fails_to_open_and_stays_registered()
    {
        _bed.Store.Files.Remove("c.ab");

        var failure = Assert.Throws<ResourceException>(() => Bundles.Load("c.ab"));

        Assert.Equal("Bundle.Load() assetBundle load fail, Url:c.ab.", failure.Message);
        // The bundle enters the dictionary before its file is opened and a failed open does not
        // take it out, so the entry is found here with done still false.
        Assert.False(Bundles.m_BundleDic["c.ab"].done);
    }

    [Fact]
    public void A_background_open_of_a_missing_file_fails_once_when_it_completes_and_is_then_dropped()
    {
        _bed.Store.Files.Remove("c.ab");
        Bundles.LoadAsync("c.ab");
        _bed.Host.Step();

        // The finished request carries no file, so this Update throws. The bundle must leave the
        // pending list all the same, or the Update below would throw again.
        Assert.Equal("BundleAsync.Update() assetBundle load fail, Url:c.ab.", Assert.Throws<ResourceException>(Bundles.Update).Message);
        Bundles.Update();

        Assert.Empty(Bundles.m_AsyncList);
    }

    /// <summary>
    /// Each row pairs a call with its whole message, compared to the letter, spacing included. The
    /// calls are only stored here; they run inside the theory, after the constructor has started a
    /// manager for them.
    /// </summary>
    public static TheoryData<Action, string> Misuse() => new()
    {
        { () => Bundles.UnLoad(null), "BundleManager.UnLoad() bundle is null." },
        { () => Bundles.Load("b.ab").Load(), "Bundle.Load() assetBundle not null , Url:b.ab." },
        { () => Bundles.LoadAsync("b.ab").Load(), "BundleAsync.Load() m_AssetBundleCreateRequest not null, ResourceFramework.BundleAsync." },
        { () => Bundles.Load("b.ab").LoadAsset("", typeof(object)), "Bundle.LoadAsset() name is null." },
        { () => new Bundle().LoadAsset("x", typeof(object)), "Bundle.LoadAsset() Bundle is null." },
        { () => Bundles.Load("b.ab").LoadAssetAsync("", typeof(object)), "Bundle.LoadAssetAsync() name is null." },
        { () => new Bundle().LoadAssetAsync("x", typeof(object)), "Bundle.LoadAssetAsync() Bundle is null." },
        { () => Bundles.LoadAsync("b.ab").LoadAsset("", typeof(object)), "BundleAsync.LoadAsset() name is null." },
        { () => new BundleAsync().LoadAsset("x", typeof(object)), "BundleAsync.LoadAsset() m_AssetBundleCreateRequest is null." },
        { () => Bundles.LoadAsync("b.ab").LoadAssetAsync("", typeof(object)), "BundleAsync.LoadAssetAsync() name is null." },
        { () => new BundleAsync().LoadAssetAsync("x", typeof(object)), "BundleAsync.LoadAssetAsync() m_AssetBundleCreateRequest is null." },
        {
            () =>
            {
                // The first UnLoad takes the count from 1 to 0, and without a LateUpdate the
                // bundle is not closed yet. The second would make it -1, which is what throws.
                var b = Bundles.Load("b.ab");
                Bundles.UnLoad(b);
                Bundles.UnLoad(b);
            },
            "ResourceFramework.Bundle.ReduceReference() less than 0,url:b.ab."
        },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_fails_with_a_message_naming_the_call(Action call, string message) =>
        Assert.Equal(message, Assert.Throws<ResourceException>(call).Message);

    [Fact]
    public void Without_a_file_location_function_no_bundle_can_be_found()
    {
        // Reset takes away the file location function the test bed had set up, so GetFileUrl has
        // nothing to ask.
        BundleManager.Reset();

        Assert.Equal("BundleManager.GetFileUrl() m_GetFileCallback is null.", Assert.Throws<ResourceException>(() => Bundles.GetFileUrl("a.ab")).Message);
    }
}
