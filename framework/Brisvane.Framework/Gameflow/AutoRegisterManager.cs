namespace Brisvane.Framework;

/// <summary>
/// A scene manager that keeps the set of elements registered with it. The set exists from
/// construction, so elements may register before the manager's own creation hook has run.
/// </summary>
public class AutoRegisterManager<T> : Manager where T : class
{
    protected readonly OrderedSet<T> registeredElements = new();

    /// <summary>The registered elements, in the order they registered.</summary>
    public IReadOnlyCollection<T> RegisteredElements => registeredElements;

    /// <summary>Adds the element; no effect when it is already registered (or absent).</summary>
    public virtual void RegisterElement(T? element)
    {
        if (element is not null) registeredElements.Add(element);
    }

    /// <summary>Removes the element; no effect when it is not registered.</summary>
    public virtual void UnregisterElement(T? element)
    {
        if (element is not null) registeredElements.Remove(element);
    }
}
