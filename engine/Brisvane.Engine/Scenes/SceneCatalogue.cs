namespace Brisvane.Engine;

/// <summary>
/// The scenes a game can load, in build order: each a name and a builder (content code that
/// creates the scene's objects). A scene's build index is its position here.
/// </summary>
public sealed class SceneCatalogue
{
    private readonly List<(string Name, Action<World> Build)> entries = new();

    public int Count => entries.Count;

    public SceneCatalogue Add(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        entries.Add((name, build));
        return this;
    }

    /// <summary>Build index of the first scene with this name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < entries.Count; i++) if (entries[i].Name == name) return i;
        return -1;
    }

    public string NameOf(int buildIndex) => entries[buildIndex].Name;

    internal Action<World> BuilderOf(int buildIndex) => entries[buildIndex].Build;

    public IEnumerable<string> Names => entries.Select(e => e.Name);
}
