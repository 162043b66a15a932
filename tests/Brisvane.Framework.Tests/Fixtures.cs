using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

/// <summary>Small shared pieces for the framework tests: a journal and a scene-building helper.</summary>
internal static class Fixtures
{
    /// <summary>Adds a scene to the catalogue and loads it now.</summary>
    public static void Load(this HeadlessHost host, string name, Action<World> build) => host.LoadScene(name, build);

    public static T Add<T>(this SceneObject obj, Action<T>? setup = null) where T : Component, new()
    {
        // Authored fields are set before the object comes alive when it is built inside a scene builder batch.
        var c = obj.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }
}

/// <summary>Ordered record of what happened, shared by the recording behaviours of a test.</summary>
public sealed class Journal : List<string>
{
}
