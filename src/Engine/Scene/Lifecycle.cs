/*
 * Moves each component through its states using the flags Awakened, EnabledCalled, StartPending
 * and Started. Activation wakes and enables components, and Enable queues those not yet started;
 * RunPendingStarts runs Start and only then joins them to the per-frame lists. Deactivation and
 * destruction run the same path backwards. Callbacks can re-enter this class at almost any point,
 * so flags are set before a callback runs and checked again after it.
 */
namespace Qmx.Engine;

/// <summary>
/// Drives components through awake, enable, start, disable and destroy as objects are made,
/// activated, moved and destroyed, and keeps the per-frame call lists in step with that.
/// </summary>
internal sealed class Lifecycle(World world)
{
    private readonly List<Component> _pendingStart = new();
    private readonly List<EngineObject> _destroyAtEnd = new();
    private readonly List<(EngineObject Target, double Due)> _destroyLater = new();
    private readonly HashSet<SceneObject> _kept = new();

    // Copies of the lists that activation walks while callbacks may change them.
    private readonly ScratchStack<Component> _components = new();
    private readonly ScratchStack<Transform> _children = new();

    /// <summary>
    /// Each list gets accessors for its own slot field, so one component can be in all three at
    /// once.
    /// </summary>
    public readonly UpdateList Updates = new(static c => c.UpdateSlot, static (c, i) => c.UpdateSlot = i);
    public readonly UpdateList FixedUpdates = new(static c => c.FixedSlot, static (c, i) => c.FixedSlot = i);
    public readonly UpdateList LateUpdates = new(static c => c.LateSlot, static (c, i) => c.LateSlot = i);

    public void Added(Component c)
    {
        world.MarkVisibleChange();
        if (!c.SceneObject.ActiveInHierarchy) return; // woken when the object first becomes active
        Wake(c);
        // Checked again because Awake may have disabled the component, deactivated its object or
        // destroyed it.
        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed) Enable(c);
    }

    public void EnabledChanged(Component c)
    {
        world.MarkVisibleChange();
        // A component not yet awake needs nothing here: the pass that wakes it reads Enabled
        // itself.
        if (!c.SceneObject.ActiveInHierarchy || !c.Awakened) return;
        if (c.Enabled && !c.EnabledCalled) Enable(c);
        else if (!c.Enabled && c.EnabledCalled) Disable(c);
    }

    public void ActiveChanged(SceneObject obj)
    {
        world.MarkVisibleChange();
        Recompute(obj);
    }

    public void HierarchyMoved(SceneObject obj)
    {
        world.MarkVisibleChange();
        Recompute(obj);
    }

    private void Recompute(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        // An object with ActiveSelf true under an inactive parent stays inactive; a root depends
        // on ActiveSelf alone.
        bool shouldBe = obj.ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (shouldBe == obj.ActiveInHierarchy) return;
        if (shouldBe) Activate(obj); else Deactivate(obj);
    }

    private void Activate(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        // Set before the callbacks, so they see the object as active and a nested Recompute finds
        // nothing to change.
        obj.ActiveInHierarchy = true;
        using (var components = _components.Push(obj.ComponentList))
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || c is Transform) continue;
                if (!c.Awakened) Wake(c);
                // The nested Deactivate has already disabled what was enabled; components not
                // reached yet wait for the next activation.
                if (!obj.ActiveInHierarchy) return; // a callback deactivated it again
                if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed) Enable(c);
            }
        }
        using var children = _children.Push(obj.Transform.ChildList);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // An earlier callback may have activated this child already. A child with ActiveSelf
            // false keeps its whole subtree inactive.
            if (obj.ActiveInHierarchy && child.ActiveSelf && !child.ActiveInHierarchy) Activate(child);
        }
    }

    private void Deactivate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        // Cleared first, so a nested Deactivate returns at once and StartRoutine called from
        // OnDisable is refused.
        obj.ActiveInHierarchy = false;
        using (var components = _components.Push(obj.ComponentList))
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.EnabledCalled) Disable(c);
                c.StopAllRoutines(); // routines end when their object leaves the active hierarchy
            }
        }
        using var children = _children.Push(obj.Transform.ChildList);
        for (int i = 0; i < children.Count; i++) Deactivate(children[i].SceneObject);
    }

    private static void Wake(Component c)
    {
        // Set even if Awake throws, so Awake is not tried again.
        c.Awakened = true;
        Call(c, static x => x.RunAwake());
    }

    private void Enable(Component c)
    {
        c.EnabledCalled = true;
        Call(c, static x => x.RunOnEnable());
        // If OnEnable disabled the component, Leave has already run; joining now would give a
        // disabled component per-frame calls.
        if (!c.EnabledCalled || c.IsDestroyed) return;
        if (c.Started) Join(c);
        else if (!c.StartPending) { c.StartPending = true; _pendingStart.Add(c); }
    }

    private void Disable(Component c)
    {
        // Cleared before OnDisable, so destroying the component inside that callback does not run
        // OnDisable twice.
        c.EnabledCalled = false;
        Leave(c);
        Call(c, static x => x.RunOnDisable());
    }

    private void Join(Component c)
    {
        if (c.Hooks.Update) Updates.Add(c);
        if (c.Hooks.FixedUpdate) FixedUpdates.Add(c);
        if (c.Hooks.LateUpdate) LateUpdates.Add(c);
    }

    private void Leave(Component c)
    {
        // Also reached by components that never joined, such as one disabled before its Start, so
        // Remove has to accept them.
        Updates.Remove(c);
        FixedUpdates.Remove(c);
        LateUpdates.Remove(c);
    }

    /// <summary>Runs Start for every enabled component that has not started yet, including ones added by those Starts.</summary>
    public void RunPendingStarts()
    {
        // Count is read on each turn, so components queued by a Start are started in this same
        // call.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // Cleared even when the entry is skipped, so a component disabled before its turn can
            // queue again when next enabled.
            c.StartPending = false;
            if (c.IsDestroyed || !c.EnabledCalled || c.Started) continue;
            c.Started = true;
            Call(c, static x => x.RunStart());
            if (c.EnabledCalled && !c.IsDestroyed) Join(c);
        }
        _pendingStart.Clear();
    }

    public void ScheduleDestroy(EngineObject target, double delaySeconds)
    {
        // A zero or negative delay means the end of this frame. Duplicates in the delayed list do
        // no harm, since DestroyNow returns for a target already destroyed.
        if (delaySeconds > 0) _destroyLater.Add((target, world.Time.GameTime + delaySeconds));
        else if (!_destroyAtEnd.Contains(target)) _destroyAtEnd.Add(target);
    }

    /// <summary>End of frame: destroys what was scheduled for now and delayed destructions that fell due.</summary>
    public void RunDeferredDestruction()
    {
        var now = world.Time.GameTime;
        // Walks backwards so RemoveAt does not shift entries still to be visited; targets falling
        // due together are therefore destroyed last scheduled first.
        for (int i = _destroyLater.Count - 1; i >= 0; i--)
        {
            if (_destroyLater[i].Due > now + TimedCallRunner.DueTolerance) continue; // single-precision delays, as for timed calls
            _destroyAtEnd.Add(_destroyLater[i].Target);
            _destroyLater.RemoveAt(i);
        }
        // Destroying may schedule more (OnDestroy destroying others): those wait for the next frame's end.
        if (_destroyAtEnd.Count == 0) return;
        var batch = _destroyAtEnd.ToArray();
        _destroyAtEnd.Clear();
        foreach (var target in batch)
        {
            switch (target)
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyNow(c); break;
            }
        }
    }

    public void DestroyNow(SceneObject obj)
    {
        world.MarkVisibleChange();
        if (obj.IsDestroyed) return;
        obj.Transform.DetachForDestroy();
        _kept.Remove(obj);
        DestroyTree(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Deactivate covers the whole subtree, so OnDisable runs on children before any OnDestroy
        // in the tree.
        if (obj.ActiveInHierarchy) Deactivate(obj);
        obj.MarkDestroyed();
        // An object's own components are finished before its children's, so a parent's OnDestroy
        // runs first.
        foreach (var c in obj.Components.ToArray())
            if (c is not Transform) Finish(c);
        foreach (var child in obj.Transform.ChildList.ToArray()) DestroyTree(child.SceneObject);
        // Finish is not run for the Transform, so it is marked here, once the children have been
        // walked.
        obj.Transform.IsDestroyed = true;
    }

    public void DestroyNow(Component c)
    {
        world.MarkVisibleChange();
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) Disable(c);
        Finish(c);
        c.SceneObject.RemoveComponent(c);
    }

    private static void Finish(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; Call(c, static x => x.RunOnDisable()); }
        c.StopAllRoutines();
        // Only marks the calls as cancelled; TimedCallRunner.Run removes them on its next pass.
        c.CancelInvoke();
        // A component that was never woken gets no OnDestroy.
        if (c.Awakened) Call(c, static x => x.RunOnDestroy());
        // Set last, so OnDestroy still sees its component as not destroyed.
        c.IsDestroyed = true;
    }

    public void Keep(SceneObject root)
    {
        if (root.Transform.Parent is not null) throw new InvalidOperationException("Only a root object can be kept across scene loads");
        // Only recorded here for IsKept to report; DestroyNow and DestroyAll destroy kept objects
        // as well.
        _kept.Add(root);
    }

    public bool IsKept(SceneObject root) => _kept.Contains(root);

    /// <summary>
    /// Sends an application notice to every live component of active objects; with
    /// <paramref name="includeInactive"/>, also to the woken components of inactive objects and
    /// disabled ones (the quit notice: whatever holds a socket or a file must hear it).
    /// </summary>
    public void Broadcast(Action<Component> notice, bool includeInactive = false)
    {
        // Walks a copy, since a notice may add or destroy roots.
        foreach (var root in world.Scene.Roots.ToArray())
            foreach (var c in root.GetComponentsInChildren<Component>(includeInactive))
                if (c is not Transform && (!includeInactive || c.Awakened || c.SceneObject.ActiveInHierarchy)) Call(c, notice);
    }

    /// <summary>Destroys the whole scene, kept objects too (world shutdown).</summary>
    public void DestroyAll()
    {
        foreach (var root in world.Scene.Roots.ToArray()) DestroyNow(root);
        // Emptied after the destruction, because OnDestroy callbacks can still schedule more.
        _pendingStart.Clear();
        _destroyAtEnd.Clear();
        _destroyLater.Clear();
    }

    private static void Call(Component c, Action<Component> callback)
    {
        // One failing callback does not stop the walk, and callers carry on as if it had returned:
        // a component whose Start throws still joins the call lists.
        try { callback(c); }
        catch (Exception e) { Log.Exception(e); }
    }
}
