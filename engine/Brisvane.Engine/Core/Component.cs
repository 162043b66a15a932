using System.Diagnostics.CodeAnalysis;

namespace Brisvane.Engine;

/// <summary>
/// Something attached to a scene object. Plain components (a mesh filter, a transform) have no
/// lifecycle; behaviours add the hooks.
/// </summary>
// Components are made, copied and checked by reflection (instantiation, authored references,
// hook discovery, controllers' action methods): this keeps what that reads on every component
// type, so a trimmed or ahead-of-time compiled game behaves as it does here.
[DynamicallyAccessedMembers(ComponentMembers)]
public abstract class Component
{
    /// <summary>What reflection reads on every component type.</summary>
    internal const DynamicallyAccessedMemberTypes ComponentMembers =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private SceneObject? owner;
    internal bool destroyMarked;

    /// <summary>The object this component is attached to. Set when it is added.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    /// <summary>The owner, or null before the component is attached.</summary>
    internal SceneObject? OwnerOrNull => owner;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => owner?.Name ?? "";

    public string Tag => SceneObject.Tag;

    /// <summary>False once the component or its object has been destroyed (at once, not at the end of the frame).</summary>
    public bool IsAlive => owner is not null && !destroyMarked && owner.IsAlive;

    internal void Attach(SceneObject obj) => owner = obj;

    /// <summary>
    /// Runs on each component of a fresh clone once its authored fields are copied, whether its
    /// object is active or not: what a component needs to hold can be made here, with the scene,
    /// rather than on its first activation in play.
    /// </summary>
    internal virtual void Cloned() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public override string ToString() => $"{owner?.Name ?? "(detached)"} ({GetType().Name})";
}
