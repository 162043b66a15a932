/*
 * Turns changes in an object's existence, parent or active state into the create, enable, start
 * and disable hooks of its behaviours. Object-level changes go through RefreshActivation, which
 * updates activeInHierarchy down the subtree and then activates or disables the behaviours found
 * there. Activate creates a behaviour once and enables it; until it has started, enabling only
 * queues it in pendingStarts. RunPendingStarts later runs the start hook and adds the behaviour to
 * the frame, late-frame and physics-step lists. While a batch is open, activation waits in
 * pendingCreates for the outermost EndBatch.
 */
namespace Brisvane.Engine;

// Creation, enable, disable and start hooks as objects and behaviours become live.
public sealed partial class World
{
    // ------------------------------------------------------------------ lifecycle

    /// <summary>Opens a batch: behaviours that become live are created together, in priority order, when it closes.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (batchDepth == 0) return;
        // Only the outermost close activates: at depth 2 the first call leaves 1 and returns, the
        // second reaches 0 and goes on.
        if (--batchDepth > 0) return;
        if (pendingCreates.Count == 0) return;
        // Copied and cleared before any hook runs, since a create hook may open and close a batch
        // of its own and come back through here.
        var list = new List<Behaviour>(pendingCreates);
        pendingCreates.Clear();
        Activate(list);
    }

    internal void OnComponentAdded(SceneObject obj, Component component)
    {
        if (obj.IsTemplate || component is not Behaviour b) return;
        if (!obj.activeInHierarchy || !obj.IsAlive) return;
        if (batchDepth > 0)
        {
            pendingCreates.Add(b);
            return;
        }
        Activate(new List<Behaviour>(1) { b });
    }

    internal void OnActiveChanged(SceneObject obj) => RefreshActivation(obj);

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.IsTemplate) return;
        var newParent = obj.Transform.Parent?.SceneObject;
        if (newParent is not null && newParent.IsTemplate)
            throw new InvalidOperationException($"{obj.Name} is live and cannot be put under template {newParent.Name}");
        // A scene's roots list holds objects without a parent, so detaching adds the object (once)
        // and attaching takes it out.
        if (obj.Scene is not null)
        {
            if (newParent is null)
            {
                if (!obj.Scene.roots.Contains(obj)) obj.Scene.roots.Add(obj);
            }
            else
            {
                obj.Scene.roots.Remove(obj);
                if (newParent.Scene is not null && newParent.Scene != obj.Scene) MoveToScene(obj, newParent.Scene, asRoot: false);
            }
        }
        RefreshActivation(obj);
    }

    private void RefreshActivation(SceneObject root)
    {
        bool now = root.ComputeActiveInHierarchy();
        // A move or toggle that leaves the effective state as it was runs no hooks.
        if (now == root.activeInHierarchy) return;

        scratchObjects.Clear();
        CollectFlipped(root, now, scratchObjects);
        // Templates and torn-down objects get their flags updated but run no hooks.
        if (root.IsTemplate || root.tornDown)
        {
            scratchObjects.Clear();
            return;
        }

        // Hooks run below may flip other objects (re-entering here), so each pass takes lists of its own, reused.
        var changed = activationObjects.Count > 0 ? activationObjects.Pop() : new List<SceneObject>();
        changed.AddRange(scratchObjects);
        scratchObjects.Clear();
        try
        {
            if (now)
            {
                var behaviours = activationBehaviours.Count > 0 ? activationBehaviours.Pop() : new List<Behaviour>();
                foreach (var o in changed)
                    foreach (var c in o.components)
                        if (c is Behaviour b && !b.destroyMarked) behaviours.Add(b);
                // Activate checks each behaviour again when the batch closes, so one whose object
                // went inactive meanwhile is skipped.
                if (batchDepth > 0) pendingCreates.AddRange(behaviours);
                else Activate(behaviours);
                behaviours.Clear();
                activationBehaviours.Push(behaviours);
            }
            else
            {
                bool anyRoutines = false;
                foreach (var o in changed)
                    foreach (var c in o.components)
                        if (c is Behaviour b)
                        {
                            if (b.routineCount > 0) anyRoutines = true;
                            if (b.live) Disable(b);
                        }
                if (anyRoutines) Routines.StopInactive();
            }
        }
        finally
        {
            changed.Clear();
            activationObjects.Push(changed);
        }
    }

    /// <summary>
    /// Pools of working lists: a nested pass pops another list or makes one, and pushes it back
    /// when done.
    /// </summary>
    private readonly Stack<List<SceneObject>> activationObjects = new();
    private readonly Stack<List<Behaviour>> activationBehaviours = new();

    private static void CollectFlipped(SceneObject obj, bool now, List<SceneObject> into)
    {
        // The whole subtree is flagged before the first hook runs, so hooks see the final state of
        // their relatives.
        obj.activeInHierarchy = now;
        into.Add(obj);
        foreach (var child in obj.Transform.children)
        {
            var so = child.SceneObject;
            if (!so.ActiveSelf) continue; // stays inactive either way
            CollectFlipped(so, now, into);
        }
    }

    /// <summary>Creates (once) and enables the given behaviours, in stable priority order.</summary>
    private void Activate(List<Behaviour> behaviours)
    {
        SortByPriority(behaviours);
        foreach (var b in behaviours)
        {
            var obj = b.OwnerOrNull;
            // Tested at each turn, because the hook of an earlier behaviour may have destroyed or
            // deactivated this one.
            if (obj is null || b.destroyMarked || !obj.IsAlive || !obj.activeInHierarchy) continue;
            if (!b.created)
            {
                // Set before the hook, so re-entering from inside it, or an exception, cannot
                // create the behaviour twice.
                b.created = true;
                if (b.TypeInfo.Has(Hooks.Create)) Invoke(b, Hooks.Create);
            }
            // The create hook may have disabled, destroyed or already enabled the behaviour, so
            // everything is tested again.
            if (b.Enabled && !b.live && obj.activeInHierarchy && obj.IsAlive && !b.destroyMarked) Enable(b);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        var obj = b.OwnerOrNull;
        // Before creation a change of Enabled needs no action here: Activate reads the value after
        // the create hook.
        if (obj is null || obj.IsTemplate || !b.created || !obj.activeInHierarchy) return;
        if (b.Enabled && !b.live && obj.IsAlive && !b.destroyMarked) Enable(b);
        else if (!b.Enabled && b.live) Disable(b);
    }

    private void Enable(Behaviour b)
    {
        b.live = true;
        if (b.TypeInfo.Has(Hooks.Enable)) Invoke(b, Hooks.Enable);
        if (!b.live) return; // disabled again inside its own hook
        if (!b.started)
        {
            // Disabling and enabling again before the start hook has run keeps the single queued
            // entry.
            if (!b.startQueued)
            {
                b.startQueued = true;
                pendingStarts.Add(b);
            }
        }
        else AddHooks(b);
    }

    private void Disable(Behaviour b)
    {
        // Cleared before the hook, so switching Enabled off inside it does not disable a second
        // time.
        b.live = false;
        RemoveHooks(b);
        if (b.TypeInfo.Has(Hooks.Disable)) Invoke(b, Hooks.Disable);
    }

    private void AddHooks(Behaviour b)
    {
        var info = b.TypeInfo;
        if (info.Has(Hooks.Frame)) frameHooks.Add(b);
        if (info.Has(Hooks.LateFrame)) lateHooks.Add(b);
        if (info.Has(Hooks.PhysicsStep)) physicsHooks.Add(b);
    }

    private void RemoveHooks(Behaviour b)
    {
        frameHooks.Remove(b);
        lateHooks.Remove(b);
        physicsHooks.Remove(b);
    }

    /// <summary>Runs the start hooks waiting to run, in priority order; starts queued meanwhile run too.</summary>
    internal void RunPendingStarts()
    {
        // Loops because a start hook may bring more behaviours to life; each round works on a
        // copy, leaving pendingStarts free to grow.
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            SortByPriority(startBatch);
            foreach (var b in startBatch)
            {
                b.startQueued = false;
                // A behaviour disabled before its turn drops out here; with startQueued cleared,
                // its next enable queues it again.
                if (b.started || !b.live || !b.IsAlive) continue;
                b.started = true;
                if (b.TypeInfo.Has(Hooks.Start)) Invoke(b, Hooks.Start);
                if (b.live && b.IsAlive) AddHooks(b);
            }
            startBatch.Clear();
        }
    }

    private static void SortByPriority(List<Behaviour> list)
    {
        // Insertion sort: stable, and these lists are short or already nearly sorted.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int p = item.TypeInfo.Priority;
            int j = i - 1;
            // Lower numbers come first, and the strict comparison keeps equals in order:
            // priorities 0, 5, 0 become 0, 0, 5, with the last item passing the 5 and stopping
            // behind the first 0.
            while (j >= 0 && list[j].TypeInfo.Priority > p)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>
    /// An exception is logged against its behaviour and goes no further, so one failing hook does
    /// not keep the others in the pass from running.
    /// </summary>
    private static void Invoke(Behaviour b, Hooks hook)
    {
        try
        {
            switch (hook)
            {
                case Hooks.Create: b.HandleCreate(); break;
                case Hooks.Enable: b.HandleEnable(); break;
                case Hooks.Disable: b.HandleDisable(); break;
                case Hooks.Start: b.HandleStart(); break;
                case Hooks.Destroy: b.HandleDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, b);
        }
    }
}
