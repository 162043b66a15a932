using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// The running engine: the scene objects, their lifecycle and the frame. One call of
/// <see cref="RunFrame"/> runs one frame in a fixed order: time and input; pending starts; the
/// physics steps due; frame hooks; routines and tweens; late-frame hooks; effects; deferred
/// destruction. Hosts (the headless one for tests, the desktop window) own a world and call it.
/// </summary>
public sealed class World : IDisposable
{
    private static World? current;

    private readonly Dictionary<string, List<SceneObject>> nameIndex = new(StringComparer.Ordinal);
    private readonly HookList frameHooks = new(HookKind.Frame);
    private readonly HookList lateHooks = new(HookKind.LateFrame);
    private readonly HookList physicsHooks = new(HookKind.PhysicsStep);

    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<Behaviour> startBatch = new();
    private readonly List<SceneObject> pendingDestroyObjects = new();
    private readonly List<Component> pendingDestroyComponents = new();
    private readonly List<(SceneObject Obj, double Due)> delayedDestroys = new();
    private readonly List<Behaviour> pendingCreates = new();
    private readonly List<SceneObject> scratchObjects = new();
    private int batchDepth;
    private double fixedAccumulator;
    private bool disposed;

    public World(WorldSettings? settings = null)
    {
        Settings = settings ?? new WorldSettings();
        Screen = new Screen(Settings.ScreenWidth, Settings.ScreenHeight);
        Time = new GameTime(Settings.FixedDeltaTime);
        Random = new GameRandom(Settings.Seed);
        Input = new Input(this);
        Routines = new RoutineScheduler(this);
        Tweens = new Tweens(this);
        Scenes = new SceneManager(this);
        Rendering = new RenderScene(this);
        UI = new UIEventSystem(this);
        Physics = new PhysicsWorld(this);
        current = this;
    }

    /// <summary>The world that ran last (or was made current); static helpers use it.</summary>
    public static World? Current => current;

    /// <summary>Makes this world the current one.</summary>
    public void MakeCurrent() => current = this;

    public WorldSettings Settings { get; }
    public Screen Screen { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public Input Input { get; }
    public Tweens Tweens { get; }
    public PhysicsWorld Physics { get; }
    public SceneManager Scenes { get; }
    public RenderScene Rendering { get; }
    public UIEventSystem UI { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>The publisher's analytics kit, installed by the host; null when none.</summary>
    public IAnalyticsKit? Analytics { get; set; }

    /// <summary>Raised after a scene was built and its behaviours created.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }

    /// <summary>Stopwatch ticks the last frame spent in its physics steps (hooks and solver), for measurements.</summary>
    public long LastFramePhysicsTicks { get; private set; }

    /// <summary>Live objects that run frame hooks (for measurements).</summary>
    public int FrameHookCount => frameHooks.Count;

    // ------------------------------------------------------------------ creation

    /// <summary>Creates a live object in the active scene (or under a parent).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = CreateRaw(name, template: false, ui: parent is RectTransform);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    /// <summary>Creates a live UI object (with a rectangle transform).</summary>
    public SceneObject CreateUIObject(string name, Transform? parent = null)
    {
        var obj = CreateRaw(name, template: false, ui: true);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    /// <summary>Creates the root of a template: kept outside every scene, never run, only instantiated.</summary>
    public SceneObject CreateTemplate(string name, bool ui = false) => CreateRaw(name, template: true, ui);

    internal SceneObject CreateRaw(string name, bool template, bool ui, bool register = true)
    {
        var obj = new SceneObject(this, name, template, ui);
        if (!template && register) RegisterNew(obj, Scenes.ActiveScene);
        return obj;
    }

    private void RegisterNew(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        scene.roots.Add(obj);
        IndexName(obj);
        obj.activeInHierarchy = obj.ActiveSelf;
    }

    // ------------------------------------------------------------------ lookup

    /// <summary>The active, live object with exactly this name (the earliest created), or null. Never scans the scene.</summary>
    public SceneObject? Find(string name)
    {
        if (name is null || !nameIndex.TryGetValue(name, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.IsAlive && o.activeInHierarchy) return o;
        }
        return null;
    }

    /// <summary>First live component of the type on any active object, in scene order (a scan; not for every frame).</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.roots)
            {
                if (!root.IsAlive) continue;
                var c = root.GetComponentInChildren<T>();
                if (c is not null) return c;
            }
        return null;
    }

    private void IndexName(SceneObject obj)
    {
        if (!nameIndex.TryGetValue(obj.Name, out var list))
        {
            list = new List<SceneObject>(1);
            nameIndex[obj.Name] = list;
        }
        list.Add(obj);
    }

    private void UnindexName(SceneObject obj, string name)
    {
        if (nameIndex.TryGetValue(name, out var list))
        {
            list.Remove(obj);
            if (list.Count == 0) nameIndex.Remove(name);
        }
    }

    internal void Rename(SceneObject obj, string oldName, string newName)
    {
        if (obj.IsTemplate || obj.tornDown || obj.Scene is null) return;
        UnindexName(obj, oldName);
        if (!nameIndex.TryGetValue(newName, out var list))
        {
            list = new List<SceneObject>(1);
            nameIndex[newName] = list;
        }
        list.Add(obj);
    }

    // ------------------------------------------------------------------ lifecycle

    /// <summary>Opens a batch: behaviours that become live are created together, in priority order, when it closes.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (batchDepth == 0) return;
        if (--batchDepth > 0) return;
        if (pendingCreates.Count == 0) return;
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

    internal void OnParentChanged(SceneObject obj, SceneObject? oldParent)
    {
        if (obj.IsTemplate) return;
        var newParent = obj.Transform.Parent?.SceneObject;
        if (newParent is not null && newParent.IsTemplate)
            throw new InvalidOperationException($"{obj.Name} is live and cannot be put under template {newParent.Name}");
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
        if (now == root.activeInHierarchy) return;

        scratchObjects.Clear();
        CollectFlipped(root, now, scratchObjects);
        if (root.IsTemplate || root.tornDown)
        {
            scratchObjects.Clear();
            return;
        }

        var changed = new List<SceneObject>(scratchObjects);
        scratchObjects.Clear();
        if (now)
        {
            var behaviours = new List<Behaviour>();
            foreach (var o in changed)
                foreach (var c in o.components)
                    if (c is Behaviour b && !b.destroyMarked) behaviours.Add(b);
            if (batchDepth > 0) pendingCreates.AddRange(behaviours);
            else Activate(behaviours);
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

    private static void CollectFlipped(SceneObject obj, bool now, List<SceneObject> into)
    {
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
            if (obj is null || b.destroyMarked || !obj.IsAlive || !obj.activeInHierarchy) continue;
            if (!b.created)
            {
                b.created = true;
                if (b.TypeInfo.Has(Hooks.Create)) Invoke(b, Hooks.Create);
            }
            if (b.Enabled && !b.live && obj.activeInHierarchy && obj.IsAlive && !b.destroyMarked) Enable(b);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        var obj = b.OwnerOrNull;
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
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            SortByPriority(startBatch);
            foreach (var b in startBatch)
            {
                b.startQueued = false;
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
            while (j >= 0 && list[j].TypeInfo.Priority > p)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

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

    // ------------------------------------------------------------------ instantiate

    /// <summary>Clones an object (usually a template) at its own pose, at the scene root.</summary>
    public SceneObject Instantiate(SceneObject original) =>
        Instantiator.Clone(this, original, null, null, null);

    /// <summary>Clones an object at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiator.Clone(this, original, position, rotation, parent);

    /// <summary>Clones an object under a parent, keeping the original's local pose.</summary>
    public SceneObject Instantiate(SceneObject original, Transform parent) =>
        Instantiator.Clone(this, original, null, null, parent);

    /// <summary>Clones the object of a component and returns the matching component of the clone.</summary>
    public T Instantiate<T>(T original) where T : Component =>
        Instantiator.CloneFor(this, original, null, null, null);

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Instantiator.CloneFor(this, original, position, rotation, parent);

    /// <summary>Registers a freshly cloned tree and runs its creation and enable hooks.</summary>
    internal void AdoptClone(SceneObject root, Transform? parent)
    {
        Scene scene = parent?.SceneObject.Scene ?? Scenes.ActiveScene;
        var all = new List<SceneObject>();
        CollectTree(root, all);
        foreach (var o in all)
        {
            o.Scene = scene;
            IndexName(o);
        }
        if (parent is null) scene.roots.Add(root);
        else parent.AddChildRaw(root.Transform);

        foreach (var o in all) o.activeInHierarchy = o.ComputeActiveInHierarchy();
    }

    internal void ActivateClone(SceneObject root)
    {
        var all = new List<SceneObject>();
        CollectTree(root, all);
        var behaviours = new List<Behaviour>();
        foreach (var o in all)
        {
            if (!o.activeInHierarchy) continue;
            foreach (var c in o.components)
                if (c is Behaviour b) behaviours.Add(b);
        }
        if (batchDepth > 0) pendingCreates.AddRange(behaviours);
        else Activate(behaviours);
    }

    internal static void CollectTree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.children) CollectTree(child.SceneObject, into);
    }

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
                var comps = pendingDestroyComponents.ToArray();
                pendingDestroyComponents.Clear();
                foreach (var c in comps) TeardownComponent(c);
            }
            if (pendingDestroyObjects.Count > 0)
            {
                var objs = pendingDestroyObjects.ToArray();
                pendingDestroyObjects.Clear();
                TeardownObjects(objs);
            }
        }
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
        var all = new List<SceneObject>();
        foreach (var r in roots)
            if (!r.tornDown) CollectTree(r, all);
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
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b && b.created && !b.tornDown)
                {
                    b.tornDown = true;
                    if (b.TypeInfo.Has(Hooks.Destroy)) Invoke(b, Hooks.Destroy);
                }
        foreach (var o in all)
        {
            Tweens.CancelAllFor(o);
            UnindexName(o, o.Name);
            o.tornDown = true;
            o.activeInHierarchy = false;
        }
        foreach (var r in roots)
        {
            if (r.Transform.Parent is { } p && !p.SceneObject.tornDown) r.Transform.DetachRaw();
            r.Scene?.roots.Remove(r);
        }
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            if (delayedDestroys[i].Obj.tornDown) delayedDestroys.RemoveAt(i);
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

    // ------------------------------------------------------------------ the frame

    /// <summary>Runs one frame of the given real duration (seconds).</summary>
    public void RunFrame(float deltaTime)
    {
        if (disposed) throw new ObjectDisposedException(nameof(World));
        current = this;

        // 1. time and input (and a scene load requested in the previous frame)
        Time.BeginFrame(deltaTime);
        Input.BeginFrame();
        Scenes.ProcessPending();

        // 2. start hooks
        RunPendingStarts();

        // 3. physics steps
        long physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        fixedAccumulator += Time.DeltaTime;
        float fixedDt = Time.FixedDeltaTime;
        int steps = 0;
        while (fixedAccumulator + 1e-7 >= fixedDt && fixedDt > 0f)
        {
            fixedAccumulator -= fixedDt;
            if (steps++ >= Settings.MaxPhysicsStepsPerFrame)
            {
                fixedAccumulator = 0; // drop the backlog rather than spiral
                break;
            }
            Time.InFixedStep = true;
            try
            {
                physicsHooks.Run();
                Physics.Simulate(fixedDt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
            finally
            {
                Time.InFixedStep = false;
            }
            Time.AdvanceFixed(fixedDt);
        }
        LastFramePhysicsTicks = System.Diagnostics.Stopwatch.GetTimestamp() - physicsStart;

        // 4. UI pointer events, then frame hooks
        UI.ProcessPointer();
        frameHooks.Run();

        // 5. routines, tweens and delayed calls
        Routines.ResumeAll();
        Tweens.Update();

        // 6. late-frame hooks and effects
        lateHooks.Run();
        Rendering.UpdateEffects();

        // 7. deferred destruction
        FlushDestroyed();
    }

    public void Dispose()
    {
        if (disposed) return;
        var roots = new List<SceneObject>();
        foreach (var s in Scenes.LoadedScenes) roots.AddRange(s.roots);
        roots.AddRange(Scenes.PersistentScene.roots);
        foreach (var r in roots) MarkDestroyed(r);
        TeardownObjects(roots);
        Physics.Dispose();
        disposed = true;
        if (current == this) current = null;
    }
}
