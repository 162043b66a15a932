using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>Screen-point picking through a camera, a layer-mask test, random choice and a trim.</summary>
public static class ExtensionMethods
{
    /// <summary>Casts the camera's ray through a screen point; <paramref name="hit"/> gets the nearest hit.</summary>
    public static bool RayPickFirst(this Camera camera, Vector2 screenPosition, out RaycastHit hit, int layerMask = -1, float distance = 100f)
    {
        var ray = camera.ScreenPointToRay(new Vector3(screenPosition, 0f));
        return camera.World.Physics.Raycast(ray.Origin, ray.Direction, out hit, distance, layerMask);
    }

    /// <summary>Every collider along the camera's ray through a screen point, in the order the query yields them.</summary>
    public static RaycastHit[] RayPickAll(this Camera camera, Vector2 screenPosition, float distance, int layerMask)
    {
        var ray = camera.ScreenPointToRay(new Vector3(screenPosition, 0f));
        return camera.World.Physics.RaycastAll(ray.Origin, ray.Direction, distance, layerMask);
    }

    /// <summary>Sweeps a sphere along the camera's ray through a screen point; <paramref name="hit"/> gets the nearest hit.</summary>
    public static bool SpherePickFirst(this Camera camera, Vector2 screenPosition, float radius, out RaycastHit hit, int layerMask = -1,
        float distance = 100f)
    {
        var ray = camera.ScreenPointToRay(new Vector3(screenPosition, 0f));
        return camera.World.Physics.SphereCast(ray.Origin, radius, ray.Direction, out hit, distance, layerMask);
    }

    /// <summary>Every collider a sphere sweeps along the camera's ray through a screen point.</summary>
    public static RaycastHit[] SpherePickAll(this Camera camera, Vector2 screenPosition, float radius, int layerMask = -1, float distance = 100f)
    {
        var ray = camera.ScreenPointToRay(new Vector3(screenPosition, 0f));
        return camera.World.Physics.SphereCastAll(ray.Origin, radius, ray.Direction, distance, layerMask);
    }

    /// <summary>True when bit (layer modulo 32) of the mask is set.</summary>
    public static bool ContainsLayer(this int layerMask, int layer) => (layerMask & (1 << (layer & 31))) != 0;

    /// <summary>An element drawn uniformly with the shared random generator.</summary>
    public static T Random<T>(this T[] array)
    {
        Debug.Assert(array != null, "Array must not be null");
        Debug.Assert(array == null || array.Length > 0, "Array must not be empty");
        int count = array?.Length ?? 0;
        int index = Draw(count);
        return count > 0 ? array![index] : default!;
    }

    /// <summary>An element drawn uniformly with the shared random generator.</summary>
    public static T Random<T>(this IList<T> list)
    {
        Debug.Assert(list != null, "List must not be null");
        Debug.Assert(list == null || list.Count > 0, "List must not be empty");
        int count = list?.Count ?? 0;
        int index = Draw(count);
        return count > 0 ? list![index] : default!;
    }

    /// <summary>The text without its last character (empty text stays empty).</summary>
    public static string PopLast(this string text) => string.IsNullOrEmpty(text) ? string.Empty : text[..^1];

    private static int Draw(int count)
    {
        var random = World.Current?.Random;
        if (random is null)
        {
            Debug.LogError("No running world: a random element cannot be drawn; the first one is taken.");
            return 0;
        }
        return random.Range(0, count);
    }
}
