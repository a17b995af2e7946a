/*
 * Drives components through waking, enabling, starting, stepping and destruction as nodes and
 * components report attaches, activity switches and destroy requests. Awake, OnEnable and
 * OnDisable run at once on a change of state, while Start and requested destroys wait in queues
 * that RunStarts and RunDestroys drain. Flags kept on the component make repeated or nested calls
 * harmless, and its two slots record where it sits in the step lists. Disabling leaves a null hole
 * at the slot, so indexes hold during a pass until Compact closes the gaps. RunStarts has to come
 * before the update passes, which skip a component that has not started.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Cadence.Engine.Diagnostics;

namespace Cadence.Engine.Scenes;

/// <summary>
/// Calls the components' lifecycle methods at the right moments and keeps the lists of components
/// that want per-frame steps. Only components whose type overrides <c>Update</c> or
/// <c>LateUpdate</c> are put on those lists, so idle components cost nothing per frame.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> s_overrides = new();

    private readonly Runtime _runtime;
    private readonly List<Component?> _updates = [];
    private readonly List<Component?> _lateUpdates = [];
    private readonly List<Component> _pendingStarts = [];
    /// <summary>
    /// Holds nodes and components together, in the order their destruction was asked for.
    /// </summary>
    private readonly List<object> _pendingDestroys = [];
    /// <summary>
    /// Counts the null entries in the list, so that UpdateCount can leave them out and Compact can
    /// skip a list without any.
    /// </summary>
    private int _updateHoles;
    private int _lateUpdateHoles;

    public Lifecycle(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Components that want a per-frame step; exposed for diagnostics and benchmarks.</summary>
    public int UpdateCount => _updates.Count - _updateHoles;

    // ---------------------------------------------------------------- state changes

    public void OnAttached(Component component)
    {
        // On an inactive node even Awake waits; SetHierarchyActive wakes the component when the
        // node becomes active.
        if (!component.Node.ActiveInHierarchy)
        {
            return;
        }

        Awaken(component);
        // Read after Awake, which may have disabled the component or asked for its destruction.
        if (component.Enabled && !component.IsDestroying)
        {
            Enable(component);
        }
    }

    /// <summary>
    /// On an inactive node nothing needs doing, because a later activation reads Enabled afresh.
    /// Switching a component off here stops no routines, unlike deactivating its node.
    /// </summary>
    public void OnEnabledChanged(Component component)
    {
        if (!component.Node.ActiveInHierarchy || component.IsDestroying)
        {
            return;
        }

        if (component.Enabled)
        {
            Enable(component);
        }
        else
        {
            Disable(component);
        }
    }

    private readonly List<Node> _activationScratch = [];

    /// <summary>
    /// Switches a subtree's active-in-hierarchy flags first, then runs the components' hooks in tree
    /// order, so that a component woken by the switch already sees its whole subtree in its new state.
    /// </summary>
    public void SetHierarchyActive(Node node, bool active)
    {
        if (node.ActiveInHierarchy == active)
        {
            return;
        }

        // A hook may switch another subtree while this call is still walking its list. The shared
        // list is then not empty, and the nested call takes a new one instead of disturbing the
        // outer walk.
        var changed = _activationScratch.Count == 0 ? _activationScratch : [];
        var start = changed.Count;
        CollectAndFlag(node, active, changed);
        try
        {
            for (var n = start; n < changed.Count; n++)
            {
                var current = changed[n];
                var components = current.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    var component = components[i];
                    // An earlier hook may have switched this node back, in which case the nested
                    // call has already run the hooks for its newer state. A component on its way
                    // out gets its OnDisable from the destroy pass instead.
                    if (component.IsDestroying || current.ActiveInHierarchy != active)
                    {
                        continue;
                    }

                    if (active)
                    {
                        Awaken(component);
                        // Awake may have deactivated the node, so its state is read again before
                        // enabling.
                        if (component.Enabled && current.ActiveInHierarchy)
                        {
                            Enable(component);
                        }
                    }
                    else
                    {
                        Disable(component);
                        // Runs for disabled components too, for which Disable returns early, since
                        // they may still host routines.
                        _runtime.Routines.StopAll(component);
                    }
                }
            }
        }
        finally
        {
            // Empties the list even when a hook's exception passes through, so the shared list can
            // be used again.
            changed.RemoveRange(start, changed.Count - start);
        }
    }

    private static void CollectAndFlag(Node node, bool active, List<Node> changed)
    {
        node.SetActiveInHierarchyFlag(active);
        changed.Add(node);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A child switched off by itself is inactive whatever its parent does, so its whole
            // branch keeps its flags and gets no hooks.
            if (child.ActiveSelf && child.ActiveInHierarchy != active)
            {
                CollectAndFlag(child, active, changed);
            }
        }
    }

    private void Awaken(Component component)
    {
        if (component.Awoken)
        {
            return;
        }

        // Set before the call, so that a nested activation cannot run Awake twice and an Awake
        // that throws is not tried again.
        component.Awoken = true;
        Guard(component, static c => c.CallAwake());
    }

    private void Enable(Component component)
    {
        if (component.EnabledNotified)
        {
            return;
        }

        // The flag and the list entries are in place before OnEnable runs, so a component that
        // disables itself in that hook is taken off the lists properly by the nested Disable.
        component.EnabledNotified = true;
        var (hasUpdate, hasLateUpdate) = Overrides(component.GetType());
        if (hasUpdate)
        {
            component.UpdateSlot = _updates.Count;
            _updates.Add(component);
        }

        if (hasLateUpdate)
        {
            component.LateUpdateSlot = _lateUpdates.Count;
            _lateUpdates.Add(component);
        }

        // PendingStart keeps a component that is disabled and enabled again before RunStarts from
        // being queued twice.
        if (!component.Started && !component.PendingStart)
        {
            component.PendingStart = true;
            _pendingStarts.Add(component);
        }

        Guard(component, static c => c.CallOnEnable());
    }

    private void Disable(Component component)
    {
        if (!component.EnabledNotified)
        {
            return;
        }

        component.EnabledNotified = false;
        if (component.UpdateSlot >= 0)
        {
            // Removing the entry would shift later components away from their recorded slots and
            // upset a pass in progress, so the place is only blanked.
            _updates[component.UpdateSlot] = null;
            component.UpdateSlot = -1;
            _updateHoles++;
        }

        if (component.LateUpdateSlot >= 0)
        {
            _lateUpdates[component.LateUpdateSlot] = null;
            component.LateUpdateSlot = -1;
            _lateUpdateHoles++;
        }

        Guard(component, static c => c.CallOnDisable());
    }

    private static (bool Update, bool LateUpdate) Overrides(Type type) =>
        s_overrides.GetOrAdd(type, static t => (Declares(t, "Update"), Declares(t, "LateUpdate")));

    private static bool Declares(Type type, string method)
    {
        // The lookup also finds inherited methods, so an override in a base class between
        // Component and this type counts.
        var found = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return found is not null && found.DeclaringType != typeof(Component);
    }

    // ---------------------------------------------------------------- frame stages

    /// <summary>Runs <c>Start</c> of every component enabled since the last pass, including ones enabled by a <c>Start</c>.</summary>
    public void RunStarts()
    {
        // Count is read on each turn, so components queued by a Start are handled in this same
        // pass.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var component = _pendingStarts[i];
            // Cleared before the checks, so that a component skipped because it is disabled can be
            // queued again by Enable.
            component.PendingStart = false;
            if (component.Started || component.IsDestroying)
            {
                continue;
            }

            if (!component.IsActiveAndEnabled)
            {
                // Disabled again before its first frame: Start waits until it is enabled.
                continue;
            }

            component.Started = true;
            Guard(component, static c => c.CallStart());
        }

        _pendingStarts.Clear();
    }

    public void RunUpdates()
    {
        // Components enabled during this pass get their first step next frame, after their Start.
        var count = _updates.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _updates[i];
            if (component is null || !component.Started || component.IsDestroying)
            {
                continue;
            }

            try
            {
                component.CallUpdate();
            }
            catch (Exception exception) when (!_runtime.Options.RethrowExceptions)
            {
                Log.Exception(exception);
            }
        }
    }

    public void RunLateUpdates()
    {
        var count = _lateUpdates.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _lateUpdates[i];
            // A component enabled during the updates is already in this list, but its Start has
            // not run, so it is passed over.
            if (component is null || !component.Started || component.IsDestroying)
            {
                continue;
            }

            try
            {
                component.CallLateUpdate();
            }
            catch (Exception exception) when (!_runtime.Options.RethrowExceptions)
            {
                Log.Exception(exception);
            }
        }
    }

    /// <summary>Closes the holes left by disabled components, outside any iteration.</summary>
    public void Compact()
    {
        if (_updateHoles > 0)
        {
            CompactList(_updates, static (c, slot) => c.UpdateSlot = slot);
            _updateHoles = 0;
        }

        if (_lateUpdateHoles > 0)
        {
            CompactList(_lateUpdates, static (c, slot) => c.LateUpdateSlot = slot);
            _lateUpdateHoles = 0;
        }
    }

    private static void CompactList(List<Component?> list, Action<Component, int> setSlot)
    {
        // Moves live entries forward in order and rewrites their slots: A, null, C becomes A at 0
        // and C at 1, and the one leftover entry is cut off.
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var component = list[read];
            if (component is null)
            {
                continue;
            }

            list[write] = component;
            setSlot(component, write);
            write++;
        }

        list.RemoveRange(write, list.Count - write);
    }

    // ---------------------------------------------------------------- destruction

    public void RequestDestroy(Node node)
    {
        // Marking covers the whole subtree, so a later request for a descendant is dropped; it
        // goes with this node.
        if (node.IsDestroying)
        {
            return;
        }

        MarkDestroying(node);
        _pendingDestroys.Add(node);
    }

    public void RequestDestroy(Component component)
    {
        if (component.IsDestroying)
        {
            return;
        }

        component.MarkDestroyRequested();
        _pendingDestroys.Add(component);
    }

    private static void MarkDestroying(Node node)
    {
        node.IsDestroying = true;
        foreach (var child in node.Children)
        {
            MarkDestroying(child);
        }
    }

    /// <summary>Destroys everything asked for during the frame, and whatever those destroys ask for in turn.</summary>
    public void RunDestroys()
    {
        // Hooks run here may append further requests, which the growing Count picks up. An entry
        // may already be destroyed, as when a component and then its node were both asked for,
        // hence the IsDestroyed checks.
        for (var i = 0; i < _pendingDestroys.Count; i++)
        {
            switch (_pendingDestroys[i])
            {
                case Node node when !node.IsDestroyed:
                    DestroyNow(node);
                    break;
                case Component component when !component.IsDestroyed:
                    DestroyNow(component);
                    break;
            }
        }

        _pendingDestroys.Clear();
    }

    /// <summary>Destroys a node at once, with its descendants; used by the end of the frame and by scene loads.</summary>
    public void DestroyNow(Node node)
    {
        // Marks again because a scene load may come here without a request, and children may have
        // joined since one was made.
        MarkDestroying(node);
        // The whole subtree gets OnDisable before any of it gets OnDestroy, and the node leaves
        // the tree only after both.
        DisableTree(node);
        DestroyTree(node);
        node.RemoveFromTree();
    }

    private void DisableTree(Node node)
    {
        foreach (var component in node.Components)
        {
            Disable(component);
        }

        foreach (var child in node.Children)
        {
            DisableTree(child);
        }
    }

    private void DestroyTree(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            FinishComponent(components[i]);
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i]);
        }

        node.MarkDestroyed();
    }

    private void DestroyNow(Component component)
    {
        Disable(component);
        FinishComponent(component);
        // Only the node's list lets go; the component keeps its Node reference.
        component.Node.Detach(component);
    }

    private void FinishComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        component.MarkDestroyRequested();
        _runtime.Routines.StopAll(component);
        var wasAwoken = component.Awoken;
        // Set before OnDestroy, so that during the hook GetComponent passes this component over
        // and its Enabled and Destroy do nothing.
        component.MarkDestroyed();
        // OnDestroy is paired with Awake: a component whose node was never active gets neither.
        if (wasAwoken)
        {
            Guard(component, static c => c.CallOnDestroy());
        }
    }

    // ---------------------------------------------------------------- broadcasts

    /// <summary>Tells every live, active component of the scene that focus changed.</summary>
    public void BroadcastFocus(bool hasFocus)
    {
        foreach (var component in _runtime.Scene.FindObjectsOfType<Component>())
        {
            // Checked just before each call, so a component that an earlier hook disabled is left
            // out.
            if (component.IsActiveAndEnabled)
            {
                GuardFocus(component, hasFocus);
            }
        }
    }

    public void BroadcastQuit()
    {
        foreach (var component in _runtime.Scene.FindObjectsOfType<Component>())
        {
            if (component.IsActiveAndEnabled)
            {
                Guard(component, static c => c.CallOnApplicationQuit());
            }
        }
    }

    /// <summary>
    /// Separate from Guard, whose callbacks receive only the component and so could not pass the
    /// focus value without capturing it.
    /// </summary>
    private void GuardFocus(Component component, bool hasFocus)
    {
        try
        {
            component.CallOnApplicationFocus(hasFocus);
        }
        catch (Exception exception) when (!_runtime.Options.RethrowExceptions)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>
    /// Logs a hook's exception so that the remaining components still get their turn; with
    /// RethrowExceptions set, the filter lets it through to the caller.
    /// </summary>
    private void Guard(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception exception) when (!_runtime.Options.RethrowExceptions)
        {
            Log.Exception(exception);
        }
    }
}
