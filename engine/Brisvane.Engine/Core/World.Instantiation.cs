using System.Numerics;

namespace Brisvane.Engine;

// Cloning templates into the running world.
public sealed partial class World
{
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
}
