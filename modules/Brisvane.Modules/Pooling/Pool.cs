namespace Brisvane.Modules;

/// <summary>
/// A pool of plain objects made with their constructor without arguments. Unlike the template
/// pool it hands out the most recently released object first, checks nothing on release and
/// leaves the object's state as it was.
/// </summary>
public class Pool<T> where T : new()
{
    protected readonly List<T> releasedObjects;

    public Pool(int preallocatedElementCount)
    {
        if (preallocatedElementCount < 0)
        {
            Debug.LogError($"A pool cannot preallocate {preallocatedElementCount} objects; it starts empty.");
            preallocatedElementCount = 0;
        }
        releasedObjects = new List<T>(preallocatedElementCount);
        for (int i = 0; i < preallocatedElementCount; i++) releasedObjects.Add(new T());
    }

    /// <summary>The newest released object, or a new one when none is left.</summary>
    public T GetObject()
    {
        int last = releasedObjects.Count - 1;
        if (last < 0) return new T();
        var item = releasedObjects[last];
        releasedObjects.RemoveAt(last);
        return item;
    }

    public void ReleaseObject(T item) => releasedObjects.Add(item);
}
