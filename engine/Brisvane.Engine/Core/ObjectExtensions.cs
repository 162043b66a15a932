using System.Diagnostics.CodeAnalysis;

namespace Brisvane.Engine;

/// <summary>The engine's presence test: a reference to a destroyed object counts as absent.</summary>
public static class ObjectExtensions
{
    public static bool IsPresent([NotNullWhen(true)] this SceneObject? obj) => obj is not null && obj.IsAlive;

    public static bool IsPresent([NotNullWhen(true)] this Component? component) => component is not null && component.IsAlive;

    /// <summary>The object itself when present, otherwise null (handy with ?. and ??).</summary>
    public static T? OrNull<T>(this T? component) where T : Component => component is not null && component.IsAlive ? component : null;
}
