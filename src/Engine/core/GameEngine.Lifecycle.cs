/*
 * Moves components through waking, activation, deactivation and destruction, keeping the hook
 * lists and start queue in step. Registration and activation lead to WakeAndEnable, at once or,
 * during a build, through pendingWake, which the outermost EndBuild drains. Flags on each
 * component make repeated calls harmless, so one may be queued twice. RequestDestroy only queues;
 * DestroyNow tears down at once and leaves cleaning the hook lists to CompactLists.
 */
namespace FlyingCar.Engine;

// Objects and components coming to life and going: the wake queue while building, activation and deactivation, destruction.
public sealed partial class GameEngine
{
    /// <summary>While building, wake-up hooks wait until the outermost build ends, so references can be wired first.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        // Only the outermost end goes on: after two begins, the first end leaves depth 1 and
        // returns. An unmatched end is reset to 0 below, so the next build still counts from
        // there.
        if (--buildDepth > 0)
            return;
        buildDepth = 0;
        // The count is read anew each round because a wake hook may run a build of its own, whose
        // end drains and clears this same list.
        for (int i = 0; i < pendingWake.Count; i++)
        {
            var c = pendingWake[i];
            // Objects inactive by now are passed over; OnObjectActivated wakes their components
            // later.
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
                WakeAndEnable(c);
        }
        pendingWake.Clear();
    }

    public bool IsBuilding => buildDepth > 0;

    internal void Register(SceneObject obj)
    {
        obj.SceneGeneration = SceneGeneration;
        obj.Serial = ++objectSerial;
        objects.Add(obj);
    }

    internal void RegisterComponent(Component c)
    {
        for (int i = 0; i < Hooks.Listed; i++)
            if (c.Hooks.Has((Hook)i))
                hookLists[i].Add(c);
        if (c.SceneObject.ActiveInHierarchy)
        {
            if (buildDepth > 0)
                pendingWake.Add(c);
            else
                WakeAndEnable(c);
        }
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (buildDepth > 0)
                pendingWake.Add(comps[i]);
            else
                WakeAndEnable(comps[i]);
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            DisableIfNeeded(comps[i]);
        Routines.StopAllOf(obj);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            // A component that has not woken is left alone here, so enabling it during a build
            // cannot run its hooks before the build ends.
            if (c.SceneObject.ActiveInHierarchy && c.Awoken)
                WakeAndEnable(c);
        }
        else
        {
            DisableIfNeeded(c);
        }
    }

    private void WakeAndEnable(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (!c.Awoken)
        {
            // Set before the hook, so a hook that leads back here cannot wake the component twice.
            // A disabled component on an active object wakes too; only OnActivated waits for
            // Enabled.
            c.Awoken = true;
            try { c.OnWake(); }
            catch (Exception e) { ReportException(c, "OnWake", e); }
        }
        // Checked after OnWake, which may itself have disabled, deactivated or destroyed the
        // component.
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            // A component that has started gets its hooks back at once; a new one goes through
            // startQueue first.
            if (c.Started)
                MarkLive(c, true);
            try { c.OnActivated(); }
            catch (Exception e) { ReportException(c, "OnActivated", e); }
            if (!c.Started && !c.QueuedForStart)
            {
                c.QueuedForStart = true;
                startQueue.Add(c);
            }
        }
    }

    // Whether a component's hooks may run (enabled and started, not destroyed) is flagged in each hook list it
    // is in, so the hook loops pass over the others without reaching into them.
    private void MarkLive(Component c, bool live)
    {
        for (int i = 0; i < Hooks.Listed; i++)
            if (c.Hooks.Has((Hook)i))
                hookLists[i].Mark(c, live);
    }

    private void DisableIfNeeded(Component c)
    {
        if (!c.EnabledCalled)
            return;
        // Cleared before the hook, so each OnActivated is answered by at most one OnDeactivated,
        // even if the hook disables something again.
        c.EnabledCalled = false;
        MarkLive(c, false);
        try { c.OnDeactivated(); }
        catch (Exception e) { ReportException(c, "OnDeactivated", e); }
    }

    internal void RequestDestroy(SceneObject obj, float delay)
    {
        if (obj.IsDestroyed)
            return;
        // The delay runs on scaled time, so a speed of 0 holds it. Zero, negative and NaN delays
        // join the pending list, once per object.
        if (delay > 0f)
            delayedDestroy.Add((obj, Clock.ScaledAfter(delay)));
        else if (!pendingDestroy.Contains(obj))
            pendingDestroy.Add(obj);
    }

    internal void RequestDestroy(Component c)
    {
        if (!c.IsDestroyed && !pendingComponentDestroy.Contains(c))
            pendingComponentDestroy.Add(c);
    }

    /// <summary>Destroys an object and its children at once: disable and destroy hooks run, the object leaves the scene.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        // Children go first, from the last to the first, as each one detaches from this transform
        // while it is destroyed.
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            DestroyNow(children[i].SceneObject);
        var comps = obj.Components;
        // All components are deactivated before the first is destroyed, so OnDeactivated can still
        // use its siblings.
        for (int i = 0; i < comps.Count; i++)
            DisableIfNeeded(comps[i]);
        Routines.StopAllOf(obj);
        for (int i = 0; i < comps.Count; i++)
            DestroyComponentNow(comps[i]);
        obj.IsDestroyed = true;
        obj.Transform.DetachFromParent();
        objects.Remove(obj);
        Unindex(obj, obj.Tag);
        listsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        // Does nothing when DestroyNow has already deactivated the component; needed when a
        // component is destroyed on its own.
        DisableIfNeeded(c);
        bool awoken = c.Awoken;
        c.IsDestroyed = true;
        Routines.StopAll(c);
        DelayedCalls.Cancel(c, null);
        // A component that never woke gets no OnDestroyed, so that hook can rely on OnWake having
        // been called.
        if (awoken)
        {
            try { c.OnDestroyed(); }
            catch (Exception e) { ReportException(c, "OnDestroyed", e); }
        }
        listsDirty = true;
    }

    private void CompactLists()
    {
        // One sweep serves however many destructions came before it; until then the destroyed stay
        // listed but are marked not live.
        if (!listsDirty)
            return;
        listsDirty = false;
        foreach (var list in hookLists)
            list.RemoveDestroyed();
        startQueue.RemoveAll(static c => c.IsDestroyed);
    }
}
