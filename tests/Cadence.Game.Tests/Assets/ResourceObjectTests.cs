/*
 * Checks what loaded resources give their callers: assets by type, completion through awaiters,
 * callbacks and yielding routines, and nodes built from a layout. The constructor registers a
 * picture, a text and a row layout that needs the picture, then starts the manager and ties it to
 * the host's frames. Background loads and deferred frees therefore move on when a test steps the
 * host, and tests look at the state before and after such steps. Most requests add a reference,
 * which several tests count to tell who still holds a resource.
 */
using System.Collections;
using System.Numerics;
using Cadence.Engine.Layouts;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using ResourceFramework;

namespace Cadence.Game.Tests.Assets;

/// <summary>What a resource hands out: typed assets, nodes made from layouts, and completion of background loads.</summary>
public sealed class ResourceObjectTests : IDisposable
{
    private const string Icon = "Assets/UI/icon.png";
    private const string Row = "Assets/Prefabs/Row.prefab";
    private const string Words = "Assets/Text/words.bytes";

    private readonly ResourceTestBed _bed = new();
    /// <summary>
    /// Kept in a field so that tests can compare the loaded asset with this very object and read
    /// how many nodes it has built.
    /// </summary>
    private readonly CodeLayout _row = new("Row");

    public ResourceObjectTests()
    {
        _bed.Picture(Icon, "ui.ab").Asset(Row, "rows.ab", _row).Asset(Words, "text.ab", "hello").Needs(Row, Icon).Start().DriveFrames();
    }

    private static ResourceManager Manager => ResourceTestBed.Manager;

    public void Dispose() => _bed.Dispose();

    // ---------------------------------------------------------------- typed access

    [Fact]
    public void A_picture_asked_for_as_a_sprite_is_read_again_as_one_and_kept()
    {
        var icon = (AResource)Manager.Load(Icon, false);
        Assert.IsType<Texture>(icon.GetAsset());

        // The kept asset is a Texture, not a Sprite, so the bundle is read a second time with the
        // Sprite type and the result replaces the kept one. The later calls are answered from it,
        // which is why the bundle records two loads and no more.
        var sprite = icon.GetAsset<Sprite>();

        Assert.NotNull(sprite);
        Assert.Same(sprite, icon.GetAsset<Sprite>());
        Assert.Same(sprite, icon.GetAsset());
        Assert.Equal([(Icon, typeof(object)), (Icon, typeof(Sprite))], _bed.Bundle("ui.ab").Loads);
    }

    [Fact]
    public void An_asset_asked_for_as_a_type_it_is_not_answers_none()
    {
        var words = Manager.Load(Words, false);

        Assert.Null(words.GetAsset<Texture>());
        Assert.Null(words.GetAsset<ILayout>());
        // The two failed requests above must leave the kept asset alone, so the string is still
        // there afterwards.
        Assert.Equal("hello", words.GetAsset<string>());
    }

    [Fact]
    public void A_background_resource_asked_for_its_asset_finishes_at_once_and_the_next_frame_completes_its_awaiter()
    {
        var awaiter = Manager.LoadWithAwaiter(Words);
        var words = (ResourceAsync)Manager.m_ResourceDic[Words];

        // Asking for the asset forces the load to finish inside this call. The awaiter is not told
        // here: the resource stays in m_AsyncList until the next frame's pass, which completes the
        // awaiter and removes the entry. Code that polls done can thus see the end earlier than
        // code that awaits.
        Assert.Equal("hello", words.GetAsset());
        Assert.True(words.done);
        Assert.Contains(words, Manager.m_AsyncList);
        Assert.False(awaiter.IsCompleted);

        _bed.Host.Step();

        Assert.True(awaiter.IsCompleted);
        Assert.Same(words, awaiter.GetResult());
        Assert.DoesNotContain(words, Manager.m_AsyncList);
    }

    [Fact]
    public void A_background_load_completes_after_its_bundle_opened_and_what_it_needs_loaded()
    {
        var order = new List<string>();
        Manager.LoadWithCallback(Row, true, r => order.Add(r.url));
        Manager.LoadWithCallback(Icon, true, r => order.Add(r.url));
        var awaiter = Manager.LoadWithAwaiter(Row);
        var row = (AResource)Manager.m_ResourceDic[Row];

        // Opening the bundles, the picture's load, then the row's own load, each waiting a frame.
        var frames = _bed.Host.RunUntil(() => awaiter.IsCompleted, maxFrames: 10);

        Assert.Equal(4, frames);
        // The row was asked for first, but the icon reports first, because the row cannot complete
        // before what it needs.
        Assert.Equal([Icon, Row], order);
        Assert.Same(_row, row.GetAsset());
        Assert.Empty(Manager.m_AsyncList);
    }

    [Fact]
    public async Task Awaiting_a_background_load_resumes_with_the_resource()
    {
        // An async method runs on the caller up to its first pending await, so the load has
        // already begun when this call returns and the frames below can finish it.
        var awaited = LoadAndAwait();
        _bed.Host.RunUntil(() => awaited.IsCompleted, maxFrames: 10);

        Assert.Equal("hello", (await awaited).GetAsset());

        static async Task<IResource> LoadAndAwait() => await Manager.LoadWithAwaiter(Words);
    }

    [Fact]
    public void A_loaded_resource_gives_an_awaiter_that_is_complete_already_and_reuses_it()
    {
        var words = Manager.Load(Words, false);

        var awaiter = Manager.LoadWithAwaiter(Words);

        Assert.True(awaiter.IsCompleted);
        Assert.Same(words, awaiter.GetResult());
        Assert.Same(awaiter, Manager.LoadWithAwaiter(Words));
        // One reference from Load and one from each LoadWithAwaiter call make 3. Sharing an
        // awaiter does not share a reference, so each request needs its own release.
        Assert.Equal(3, ((AResource)words).reference);
    }

    [Fact]
    public void An_awaiter_runs_continuations_in_order_and_one_added_after_completion_at_once()
    {
        var awaiter = new ResourceAwaiter();
        var order = new List<string>();
        awaiter.OnCompleted(() => order.Add("first"));
        awaiter.OnCompleted(() => order.Add("second"));
        var resource = new Resource();

        awaiter.SetResult(resource);
        // The result is already set, so this continuation runs inside OnCompleted instead of being
        // stored.
        awaiter.OnCompleted(() => order.Add("late"));

        Assert.Equal(["first", "second", "late"], order);
        Assert.Same(resource, awaiter.GetResult());
    }

    [Fact]
    public void Callbacks_wait_for_a_background_load_and_run_in_the_order_added()
    {
        var order = new List<string>();
        Manager.LoadWithCallback(Words, true, r => order.Add("first " + r.GetAsset()));
        Manager.LoadWithCallback(Words, true, r => order.Add("second " + r.url));
        // A null callback is accepted and still counts as a request: two callbacks run, but the
        // reference count ends at 3.
        Manager.LoadWithCallback(Words, true, null);
        Assert.Empty(order);

        _bed.Host.RunUntil(() => order.Count == 2, maxFrames: 10);

        Assert.Equal(["first hello", "second " + Words], order);
        Assert.Equal(3, Manager.m_ResourceDic[Words].reference);
    }

    [Fact]
    public void A_callback_for_a_loaded_path_runs_before_the_call_returns()
    {
        // This load makes the resource done beforehand, which is what lets the callback below run
        // without a frame being stepped.
        Manager.Load(Words, false);
        IResource? seen = null;

        Manager.LoadWithCallback(Words, false, r => seen = r);

        Assert.Same(Manager.m_ResourceDic[Words], seen);
    }

    [Fact]
    public void A_routine_yielding_a_resource_waits_until_it_is_loaded()
    {
        var resource = Manager.Load(Words, true);
        var host = new Node("host").AddComponent<RoutineHost>();
        var resumed = false;

        host.StartRoutine(Wait());
        _bed.Host.Step();
        // One frame is not enough for the bundle to open and the asset to load, so the routine
        // must still be held at its yield.
        Assert.False(resumed);

        _bed.Host.RunUntil(() => resumed, maxFrames: 10);
        Assert.True(((AResource)resource).done);

        IEnumerator Wait()
        {
            yield return resource;
            resumed = true;
        }
    }

    // ---------------------------------------------------------------- nodes from layouts

    [Fact]
    public void A_layout_resource_makes_copies_placed_as_asked()
    {
        var row = Manager.Load(Row, false);
        // With the parent at x = 100, keeping the layout's 40 as a local place and keeping it as a
        // world place put the copies in different spots, so the flag's two meanings cannot be
        // confused.
        var parent = new Node("parent") { LocalPosition = new Vector3(100, 0, 0) };

        var root = row.Instantiate()!;
        var placed = row.Instantiate(new Vector3(5, 6, 7), new Vector3(0, 0, 30))!;
        var local = row.Instantiate(parent, instantiateInWorldSpace: false)!;
        var world = row.Instantiate(parent, instantiateInWorldSpace: true)!;

        Assert.Null(root.Parent);
        Assert.Equal(new Vector3(40, -25, 0), root.Position);
        Assert.Equal(new Vector3(5, 6, 7), placed.Position);
        Assert.Equal(30, placed.EulerAngles.Z);
        Assert.Same(parent, local.Parent);
        Assert.Equal(new Vector3(40, -25, 0), local.LocalPosition);
        Assert.Same(parent, world.Parent);
        Assert.Equal(new Vector3(40, -25, 0), world.Position);
        Assert.Equal(4, _row.Built);
        // Four copies were built and the count is still the 1 from Load: making a node takes no
        // reference by itself.
        Assert.Equal(1, ((AResource)row).reference);
    }

    [Fact]
    public void An_asset_that_is_not_a_layout_makes_no_node()
    {
        var icon = Manager.Load(Icon, false);

        Assert.Null(icon.Instantiate());
        Assert.Null(icon.Instantiate(Vector3.Zero, Vector3.Zero, autoUnload: true));
        Assert.Null(icon.Instantiate(null, true, autoUnload: true));
    }

    /// <summary>
    /// One row for each Instantiate overload, so that the release on destruction is checked for all
    /// three ways of placing a copy.
    /// </summary>
    public static TheoryData<Func<IResource, Node?>> AutoUnloadingCopies() => new()
    {
        r => r.Instantiate(autoUnload: true),
        r => r.Instantiate(Vector3.One, Vector3.Zero, autoUnload: true),
        r => r.Instantiate(new Node("parent"), instantiateInWorldSpace: false, autoUnload: true),
    };

    [Theory]
    [MemberData(nameof(AutoUnloadingCopies))]
    public void A_copy_made_to_unload_releases_its_resource_once_when_it_is_destroyed(Func<IResource, Node?> instantiate)
    {
        var row = (AResource)Manager.Load(Row, false);
        Manager.Load(Row, false);
        var node = instantiate(row)!;
        var auto = node.GetComponent<AutoUnload>()!;
        // Cloning the node must not clone its claim on the resource. The count starts at 2, and
        // destroying both node and clone brings it to 1, not 0.
        var copy = NodeCloner.Instantiate(node, null);

        node.Destroy();
        copy.Destroy();
        _bed.Host.RunFrames(3);

        Assert.Null(auto.resource);
        Assert.Equal(1, row.reference);
        Assert.Same(row, Manager.m_ResourceDic[Row]);

        // Instantiate adds no reference, so this copy takes over the one that is left; destroying
        // it brings the count from 1 to 0. The frames that follow let the destruction and the
        // deferred free happen.
        row.Instantiate(autoUnload: true)!.Destroy();
        _bed.Host.RunFrames(2);

        Assert.Empty(Manager.m_ResourceDic);
        Assert.Null(row.bundle);
    }

    [Fact]
    public void A_copy_made_without_unloading_holds_no_auto_unload()
    {
        var row = Manager.Load(Row, false);

        Assert.Null(row.Instantiate(false)!.GetComponent<AutoUnload>());
    }

    /// <summary>
    /// Adds nothing of its own; it gives the yielding test a component on which to start its
    /// routine.
    /// </summary>
    public sealed class RoutineHost : Component
    {
    }
}
