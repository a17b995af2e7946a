/*
 * Checks the order and timing of component callbacks over creation, activation, stepping, focus
 * changes and destruction. Probe components append their label and the callback's name to a static
 * journal, and the tests compare it after stepping a headless host. The journal is shared between
 * instances, so the constructor clears it, and some tests clear it again to drop the setup's
 * entries. Nodes made without a parent belong to the most recently created host.
 */
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Scenes;

public sealed class LifecycleTests
{
    private readonly HeadlessHost _host = TestHost.Create();

    public LifecycleTests()
    {
        Probe.Journal.Clear();
        Probe.NextLabel = "p";
    }

    /// <summary>
    /// The label has to be set before AddComponent, because Awake and OnEnable run inside that call
    /// and already write it. Resetting it afterwards keeps later unlabelled probes at "p".
    /// </summary>
    private static Probe AddProbe(Node node, string label)
    {
        Probe.NextLabel = label;
        try
        {
            return node.AddComponent<Probe>();
        }
        finally
        {
            Probe.NextLabel = "p";
        }
    }

    private static List<string> Journal => Probe.Journal;

    [Fact]
    public void A_component_is_created_enabled_started_then_stepped_every_frame()
    {
        var node = new Node("n");
        node.AddComponent<Probe>();
        Assert.Equal(["p.Awake", "p.OnEnable"], Journal);

        _host.Step();
        _host.Step();

        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate"], Journal);
    }

    [Fact]
    public void A_component_on_an_inactive_node_wakes_only_when_the_node_activates()
    {
        var node = new Node("n");
        node.SetActive(false);
        node.AddComponent<Probe>();
        _host.Step();
        // Not even Awake has run: on an inactive node the whole start-up is put off until
        // activation.
        Assert.Empty(Journal);

        node.SetActive(true);
        _host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], Journal);
    }

    [Fact]
    public void Disabling_stops_steps_and_enabling_resumes_them_without_a_second_start()
    {
        var probe = new Node("n").AddComponent<Probe>();
        _host.Step();
        Journal.Clear();

        probe.Enabled = false;
        _host.Step();
        // The node is already active, so this call must add nothing to the journal and must not
        // wake the disabled component.
        probe.Node.SetActive(true);
        probe.Enabled = true;
        _host.Step();

        Assert.Equal(["p.OnDisable", "p.OnEnable", "p.Update", "p.LateUpdate"], Journal);
    }

    [Fact]
    public void A_component_added_during_update_starts_and_steps_from_the_next_frame()
    {
        var host = AddProbe(new Node("host"), "host");
        host.OnUpdate = p =>
        {
            // Frames count from 1 within the first step. The check keeps the callback from adding
            // another probe on the second step.
            if (Time.FrameCount == 1)
            {
                AddProbe(p.Node, "late");
            }
        };

        _host.Step();
        _host.Step();

        Assert.Equal(
            ["host.Awake", "host.OnEnable", "host.Start", "host.Update", "late.Awake", "late.OnEnable", "host.LateUpdate", "late.Start", "host.Update", "late.Update", "host.LateUpdate", "late.LateUpdate"],
            Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_stops_further_steps()
    {
        var parent = new Node("parent");
        var a = AddProbe(parent, "a");
        AddProbe(new Node("child", parent), "b");
        a.OnUpdate = p => p.Node.Destroy();
        _host.Step();

        Assert.True(parent.IsDestroyed);
        // A destroyed child can still be found through its parent; only the root is taken out of
        // the scene.
        Assert.True(parent.Find("child")!.IsDestroyed);
        Assert.DoesNotContain(parent, _host.Runtime.Scene.Roots);
        // b is later in the update list than a: once a asked for the destroy, b gets no more steps.
        Assert.Equal(
            ["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy"],
            Journal);

        Journal.Clear();
        _host.Step();
        Assert.Empty(Journal);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_node_and_siblings()
    {
        var node = new Node("n");
        var doomed = node.AddComponent<Probe>();
        var kept = node.AddComponent<Idle>();
        doomed.Destroy();
        // Until the frame ends the component can still be looked up, although it will get no more
        // updates.
        Assert.Same(doomed, node.GetComponent<Probe>());

        _host.Step();

        Assert.True(doomed.IsDestroyed);
        Assert.Null(node.GetComponent<Probe>());
        Assert.Same(kept, node.GetComponent<Idle>());
        Assert.False(node.IsDestroyed);
        Assert.DoesNotContain("p.Update", Journal);
    }

    [Fact]
    public void Focus_changes_reach_active_components_at_the_next_frame()
    {
        new Node("n").AddComponent<Probe>();
        var asleep = new Node("asleep");
        AddProbe(asleep, "off");
        asleep.SetActive(false);
        // Drops the start-up entries, which also begin with "off." and would fail the check on the
        // sleeping probe below.
        Journal.Clear();

        _host.SetFocus(false);
        Assert.Empty(Journal);
        _host.Step();
        // Repeating the same focus state is not a change, so the second step must not report it
        // again.
        _host.SetFocus(false);
        _host.Step();

        Assert.Equal(1, Journal.Count(e => e == "p.Focus(False)"));
        Assert.DoesNotContain(Journal, e => e.StartsWith("off.", StringComparison.Ordinal));
        Assert.False(_host.Runtime.IsFocused);
    }

    [Fact]
    public void Exceptions_are_logged_and_the_frame_goes_on_unless_asked_to_surface()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // This host replaces the one from the field as owner of the nodes created below, and
            // its options leave exceptions to be logged. Only this host is stepped.
            var host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1 });
            var bad = new Node("bad").AddComponent<Probe>();
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            // Added after the failing probe and so updated after it; its entry shows that the
            // update loop went on past the exception.
            AddProbe(new Node("good"), "good");

            host.Step();

            Assert.Contains("good.Update", Journal);
            Assert.Contains(sink.Entries, e => e.Type == LogType.Exception && e.Message.Contains("boom", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Components_that_never_step_are_not_put_on_the_update_list()
    {
        for (var i = 0; i < 10; i++)
        {
            new Node($"idle{i}").AddComponent<Idle>();
        }

        new Node("busy").AddComponent<Probe>();

        // The count is right before any frame has run, so components join the list when they are
        // added. The ten idle ones cost nothing per frame.
        Assert.Equal(1, _host.Runtime.UpdatingComponentCount);
    }
}
