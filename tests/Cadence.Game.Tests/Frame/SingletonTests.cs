/*
 * Checks how the two singleton bases create, find, hold and replace their instance. The plain one
 * is tested through its settable Instance; the scene one by placing components in the scene,
 * reading Instance, and looking at the node it sits on and the messages logged. Both keep their
 * instance in static state, so the constructor clears it before each test.
 */
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Game.Frame;

namespace Cadence.Game.Tests.Frame;

/// <summary>
/// Adds nothing to its base, so what the tests see is the behaviour of SingleTon alone.
/// </summary>
public sealed class PlainManager : SingleTon<PlainManager>
{
}

public sealed class SceneManager : MonoSingleton<SceneManager>
{
}

public sealed class SingletonTests : FrameTest
{
    public SingletonTests()
    {
        PlainManager.Instance = null;
        SceneManager.ResetInstance();
    }

    // ---------------------------------------------------------------- plain singletons

    [Fact]
    public void A_plain_singleton_is_made_once_and_can_be_replaced_or_dropped()
    {
        var first = PlainManager.Instance;
        Assert.Same(first, PlainManager.Instance);

        var replacement = new PlainManager();
        PlainManager.Instance = replacement;
        Assert.Same(replacement, PlainManager.Instance);

        // Assigning null only drops the held instance; the next read makes a new one.
        PlainManager.Instance = null;
        var fresh = PlainManager.Instance;
        Assert.NotSame(replacement, fresh);
        Assert.NotSame(first, fresh);
    }

    // ---------------------------------------------------------------- scene singletons

    [Fact]
    public void Without_one_in_the_scene_a_node_of_its_own_is_made_and_survives_scene_loads()
    {
        // An ordinary node for comparison: its destruction below proves that the load really
        // cleared the scene.
        var scenery = new Node("scenery");

        var manager = SceneManager.Instance;

        Assert.Equal("(Singleton) SceneManager", manager.Node.Name);
        Assert.Null(manager.Node.Parent);
        Assert.Same(manager, SceneManager.Instance);
        Assert.Empty(Logs.Entries);

        Host.Runtime.RegisterScene("Other", _ => { });
        Host.Runtime.LoadScene("Other");

        Assert.True(scenery.IsDestroyed);
        Assert.False(manager.Node.IsDestroyed);
        Assert.Same(manager, SceneManager.Instance);
    }

    [Fact]
    public void One_in_the_scene_is_adopted_and_reported()
    {
        var placed = new Node("Managers").AddComponent<SceneManager>();

        Assert.Same(placed, SceneManager.Instance);
        Assert.Same(placed, SceneManager.Instance);

        // Two reads give one message, so the adoption is reported only when the instance is first
        // looked up.
        Assert.Equal(["单例已经创建过了 Managers"], Logs.Messages(LogType.Log));
        Assert.Empty(Logs.Messages(LogType.Error));
        // The placed node is still the only root, so no extra singleton node was made.
        Assert.Single(Host.Runtime.Scene.Roots);
    }

    [Fact]
    public void Two_in_the_scene_log_an_error_and_the_first_is_held()
    {
        var first = new Node("first").AddComponent<SceneManager>();
        new Node("second").AddComponent<SceneManager>();

        Assert.Same(first, SceneManager.Instance);

        Assert.Equal(["不能重复创建单例"], Logs.Messages(LogType.Error));
        // The error takes the place of the adoption message rather than being added to it.
        Assert.Empty(Logs.Messages(LogType.Log));
    }

    [Fact]
    public void One_on_an_inactive_node_is_not_found()
    {
        var hidden = new Node("hidden");
        hidden.AddComponent<SceneManager>();
        hidden.SetActive(false);

        var manager = SceneManager.Instance;

        // This name belongs to a node made on demand, so the hidden component was passed over.
        Assert.Equal("(Singleton) SceneManager", manager.Node.Name);
    }

    [Theory]
    [InlineData("its node was destroyed")]
    [InlineData("a new game started")]
    public void A_lost_instance_is_looked_up_again(string loss)
    {
        var old = SceneManager.Instance;
        var host = Host;
        if (loss == "its node was destroyed")
        {
            old.Node.Destroy();
            host.Step();
        }
        else
        {
            // The old instance is not destroyed here; it just belongs to the previous host's
            // runtime, so the lookup must notice the change of runtime.
            host = NewHost();
        }

        var current = SceneManager.Instance;

        Assert.NotSame(old, current);
        Assert.Same(host.Runtime, current.Node.Scene.Runtime);
        Assert.Same(current, SceneManager.Instance);
    }
}
