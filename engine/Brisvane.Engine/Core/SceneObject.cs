using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// An entity of a scene (or of a template): a name, a tag, a layer, an active flag, a transform
/// and attached components. Live objects are kept in the world's name index; templates never run
/// hooks and are found by nobody.
/// </summary>
public sealed class SceneObject
{
    private string name;
    private int layer;
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyMarked;
    internal bool tornDown;
    internal readonly List<Component> components = new();

    internal SceneObject(World world, string name, bool isTemplate, bool isUI)
    {
        World = world;
        this.name = name ?? "";
        world.NoteName(this.name);
        IsTemplate = isTemplate;
        Transform = isUI ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
    }

    public World World { get; }

    public Transform Transform { get; private set; }

    /// <summary>The UI rectangle, or null when this is not a UI object.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene this object belongs to (the persistent scene once it survives loads); null for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for template objects, which are instantiated but never run.</summary>
    public bool IsTemplate { get; }

    public string Name
    {
        get => name;
        set
        {
            value ??= "";
            if (value == name) return;
            World.NoteName(value);
            World.Rename(this, name, value);
            name = value;
        }
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Log.Error($"Layer {value} is outside 0..31; {name} keeps layer {layer}.", this);
                return;
            }
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active, and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>False from the moment the object is destroyed (its data stays readable until the end of the frame).</summary>
    public bool IsAlive => !destroyMarked;

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        World.OnActiveChanged(this);
    }

    /// <summary>Creates a child object (a template child under a template).</summary>
    public SceneObject CreateChild(string childName, bool ui = false)
    {
        var child = World.CreateRaw(childName, IsTemplate, ui || Transform is RectTransform);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>
    /// Adds a component. On a live, active object its creation and enable hooks run at once.
    /// An object has one transform and at most one rigid body: asking for a second gives the one
    /// it has (with a message). A destroyed object takes no new component: the one returned is
    /// never run and counts as absent.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (Single(typeof(T)) is T existing) return existing;
        return (T)AddComponent(new T());
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Single(type) is { } existing) return existing;
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>The component already there for a kind an object can have only one of; null for any other kind.</summary>
    private Component? Single(Type type)
    {
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type.IsInstanceOfType(Transform))
                Log.Error($"{Name} already has its {Transform.GetType().Name}; AddComponent<{type.Name}> gives that one.", this);
            else
                Log.Error($"{Name} has a {Transform.GetType().Name}, not a {type.Name}; an object has one transform, and AddComponent<{type.Name}> gives that one.", this);
            return Transform;
        }
        if (typeof(RigidBody).IsAssignableFrom(type) && GetComponent<RigidBody>() is { } body)
        {
            Log.Error($"{Name} already has a RigidBody; AddComponent<RigidBody> gives that one instead of a second body.", this);
            return body;
        }
        return null;
    }

    internal Component AddComponent(Component component)
    {
        if (destroyMarked)
        {
            Log.Error($"{Name} was destroyed; the {component.GetType().Name} added to it was refused.", this);
            component.Attach(this);
            component.destroyMarked = true;
            return component;
        }
        component.Attach(this);
        components.Add(component);
        World.OnComponentAdded(this, component);
        return component;
    }

    internal void AddComponentRaw(Component component)
    {
        component.Attach(this);
        components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyMarked) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyMarked) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of the type on this object or its descendants, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch()) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject obj, bool includeInactive) where T : class
    {
        var own = obj.GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in obj.Transform.children)
        {
            var so = child.SceneObject;
            if (!includeInactive && !so.ActiveSelf) continue;
            var found = FindInChildren<T>(so, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and its descendants: the object first, then depth-first.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !IsActiveForSearch()) return;
        Collect(this, includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    private static void Collect<T>(SceneObject obj, bool includeInactive, List<T> results) where T : class
    {
        obj.GetComponents(results);
        foreach (var child in obj.Transform.children)
        {
            var so = child.SceneObject;
            if (!includeInactive && !so.ActiveSelf) continue;
            Collect(so, includeInactive, results);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // Templates are searched as if active when their own flags say so.
    private bool IsActiveForSearch() => IsTemplate ? activeSelf : activeInHierarchy;

    internal void OnParentChanged() => World.OnParentChanged(this);

    internal int RootIndex() => Scene?.roots.IndexOf(this) ?? -1;

    /// <summary>Recomputes the cached active-in-hierarchy flag from the parent's.</summary>
    internal bool ComputeActiveInHierarchy()
    {
        var p = Transform.Parent;
        return activeSelf && (p is null || p.SceneObject.activeInHierarchy);
    }

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    internal void SetLayerRaw(int value) => layer = value;

    public Vector3 Position => Transform.Position;

    public override string ToString() => IsTemplate ? $"{name} (template)" : name;
}
