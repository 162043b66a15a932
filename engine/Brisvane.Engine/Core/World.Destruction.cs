namespace Brisvane.Engine;

// Deferred destruction, teardown and the objects that survive scene loads.
public sealed partial class World
{
    // ------------------------------------------------------------------ destruction

    /// <summary>
    /// Destroys an object and its children at the end of the frame (or after a delay in scaled
    /// seconds). From now on it counts as absent; its data stays readable until then.
    /// </summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || !obj.IsAlive) return;
        if (obj.IsTemplate)
        {
            Log.Warning($"Template {obj.Name} cannot be destroyed like a scene object; it was left alone.", obj);
            return;
        }
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add((obj, Time.TimeAsDouble + delaySeconds));
            return;
        }
        MarkDestroyed(obj);
        pendingDestroyObjects.Add(obj);
    }

    /// <summary>Destroys one component at the end of the frame; destroying a transform destroys its object.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || !component.IsAlive) return;
        if (component is Transform t)
        {
            Destroy(t.SceneObject);
            return;
        }
        component.destroyMarked = true;
        pendingDestroyComponents.Add(component);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.destroyMarked = true;
        foreach (var child in obj.Transform.children) MarkDestroyed(child.SceneObject);
    }

    /// <summary>Carries out the destructions due: delayed ones whose time has come, then every marked one.</summary>
    internal void FlushDestroyed()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.TimeAsDouble;
            for (int i = 0; i < delayedDestroys.Count; i++)
            {
                var (obj, due) = delayedDestroys[i];
                if (now + 1e-9 < due) continue;
                delayedDestroys.RemoveAt(i--);
                Destroy(obj);
            }
        }

        int guard = 0;
        while ((pendingDestroyObjects.Count > 0 || pendingDestroyComponents.Count > 0) && guard++ < 64)
        {
            if (pendingDestroyComponents.Count > 0)
            {
                var comps = RentComponents();
                comps.AddRange(pendingDestroyComponents);
                pendingDestroyComponents.Clear();
                foreach (var c in comps) TeardownComponent(c);
                ReturnComponents(comps);
            }
            if (pendingDestroyObjects.Count > 0)
            {
                var objs = RentObjects();
                objs.AddRange(pendingDestroyObjects);
                pendingDestroyObjects.Clear();
                TeardownObjects(objs);
                ReturnObjects(objs);
            }
        }
    }

    // Scratch lists for the destruction passes, rented and given back so that destroying in play
    // allocates nothing; a pass that destroys within a hook rents its own.
    private readonly Stack<List<SceneObject>> spareObjectLists = new(new[] { new List<SceneObject>(16), new List<SceneObject>(16) });
    private readonly Stack<List<Component>> spareComponentLists = new(new[] { new List<Component>(16), new List<Component>(16) });

    private List<SceneObject> RentObjects() => spareObjectLists.TryPop(out var list) ? list : new List<SceneObject>(16);

    private void ReturnObjects(List<SceneObject> list)
    {
        list.Clear();
        spareObjectLists.Push(list);
    }

    private List<Component> RentComponents() => spareComponentLists.TryPop(out var list) ? list : new List<Component>(16);

    private void ReturnComponents(List<Component> list)
    {
        list.Clear();
        spareComponentLists.Push(list);
    }

    private void TeardownComponent(Component c)
    {
        var obj = c.OwnerOrNull;
        if (obj is null || obj.tornDown) return;
        if (c is Behaviour b)
        {
            if (b.live) Disable(b);
            if (b.routineCount > 0) Routines.StopAll(b);
            if (b.created && !b.tornDown)
            {
                b.tornDown = true;
                if (b.TypeInfo.Has(Hooks.Destroy)) Invoke(b, Hooks.Destroy);
            }
        }
        obj.components.Remove(c);
    }

    /// <summary>Disables then destroys every behaviour of the given trees and removes the trees.</summary>
    internal void TeardownObjects(IReadOnlyList<SceneObject> roots)
    {
        var all = RentObjects();
        var comps = RentComponents();
        try
        {
            TeardownObjects(roots, all, comps);
        }
        finally
        {
            ReturnComponents(comps);
            ReturnObjects(all);
        }
    }

    private void TeardownObjects(IReadOnlyList<SceneObject> roots, List<SceneObject> all, List<Component> comps)
    {
        // Indexed walks: roots may be an array, whose enumerator through the interface is an allocation.
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].tornDown) CollectTree(roots[i], all);
        if (all.Count == 0) return;

        foreach (var o in all) o.destroyMarked = true;
        bool anyRoutines = false;
        foreach (var o in all)
            foreach (var c in o.components)
                if (c is Behaviour b)
                {
                    if (b.live) Disable(b);
                    if (b.routineCount > 0) anyRoutines = true;
                }
        if (anyRoutines) Routines.StopDestroyed();
        foreach (var o in all)
        {
            // A copy: a destroy hook may add or remove components.
            comps.Clear();
            comps.AddRange(o.components);
            foreach (var c in comps)
                if (c is Behaviour b && b.created && !b.tornDown)
                {
                    b.tornDown = true;
                    if (b.TypeInfo.Has(Hooks.Destroy)) Invoke(b, Hooks.Destroy);
                }
        }
        comps.Clear();
        foreach (var o in all)
        {
            Tweens.StopForDestroyed(o);
            UnindexName(o, o.Name);
            o.tornDown = true;
            o.activeInHierarchy = false;
        }
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.Transform.Parent is { } p && !p.SceneObject.tornDown) r.Transform.DetachRaw();
            r.Scene?.roots.Remove(r);
        }
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            if (delayedDestroys[i].Obj.tornDown) delayedDestroys.RemoveAt(i);
        Tweens.RunOwnerDestroyedCallables();
    }

    /// <summary>Destroys the object at once, running its hooks now (scene unloads, tools).</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsTemplate || obj.tornDown) return;
        MarkDestroyed(obj);
        TeardownObjects(new[] { obj });
    }

    // ------------------------------------------------------------------ scenes

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.IsTemplate) return;
        if (obj.Transform.Parent is not null)
        {
            Log.Warning($"Only root objects survive scene loads; {obj.Name} was detached first.", obj);
            obj.Transform.SetParent(null, worldPositionStays: true);
        }
        MoveToScene(obj, Scenes.PersistentScene, asRoot: true);
    }

    private static void MoveToScene(SceneObject obj, Scene scene, bool asRoot)
    {
        if (obj.Scene == scene) return;
        obj.Scene?.roots.Remove(obj);
        SetSceneRecursive(obj, scene);
        if (asRoot && !scene.roots.Contains(obj)) scene.roots.Add(obj);
    }

    private static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var c in obj.Transform.children) SetSceneRecursive(c.SceneObject, scene);
    }
}
