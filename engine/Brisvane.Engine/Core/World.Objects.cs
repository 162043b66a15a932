namespace Brisvane.Engine;

// Creating objects and finding them by name or type.
public sealed partial class World
{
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

    /// <summary>
    /// The active, live object with exactly this name (the earliest created), or null. Never scans
    /// the scene. Finding nothing is often an answer (a climber not spawned yet), but a name that no
    /// object or template of this world has ever carried is a misspelling: development builds say so,
    /// once for each such name.
    /// </summary>
    public SceneObject? Find(string name)
    {
        if (name is null) return null;
        if (nameIndex.TryGetValue(name, out var list))
        {
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (o.IsAlive && o.activeInHierarchy) return o;
            }
            return null;
        }
        if (Log.DevelopmentBuild && !knownNames.Contains(name) && reportedNames.Add(name))
            Log.Warning($"Find(\"{name}\") found nothing: no object or template of this world has ever been named so.");
        return null;
    }

    // Every name an object or template has carried, so a lookup can tell "not there now" from "never was".
    internal void NoteName(string name) => knownNames.Add(name);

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
}
