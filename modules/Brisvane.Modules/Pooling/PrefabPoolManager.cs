using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// The scene's pool of poolable templates, anchored on the manager's own object (which must stay
/// active: every pooled instance lives under it). Offers typed instantiation, also of UI elements
/// placed at a screen or world point.
/// </summary>
public class PrefabPoolManager : Manager
{
    private const string NotAUIElementMessage = "The provided prefab is not a UI element.";

    protected readonly Poolable.InternalPrefabPool pool = new();

    public override void HandleCreate()
    {
        base.HandleCreate();
        pool.Anchor = SceneObject;
    }

    public new T? Instantiate<T>(T? prefab) where T : Poolable => Instantiate(prefab, Vector3.Zero, Quaternion.Identity);

    public T? Instantiate<T>(T? prefab, Vector3 position) where T : Poolable => Instantiate(prefab, position, Quaternion.Identity);

    public T? Instantiate<T>(T? prefab, Vector3 position, Quaternion rotation) where T : Poolable =>
        pool.Instantiate(prefab, position, rotation) as T;

    /// <summary>A pooled UI element under the scene's UI manager, with the anchor point of it at a screen position (pixels).</summary>
    public T? InstantiateUIElementAtScreenPos<T>(T? uiElementPrefab, Vector2 screenPosition, UIUtility.AnchorPoint anchorPoint)
        where T : Poolable
    {
        var rect = GetUIElement(uiElementPrefab, out var instance);
        if (rect is not null) UIUtility.MoveUIElementAtScreenPos(rect, screenPosition, anchorPoint);
        return instance;
    }

    /// <summary>A pooled UI element under the scene's UI manager, with the anchor point of it over a world position.</summary>
    public T? InstantiateUIElementAtWorldPos<T>(T? uiElementPrefab, Vector3 worldPosition, UIUtility.AnchorPoint anchorPoint)
        where T : Poolable
    {
        var rect = GetUIElement(uiElementPrefab, out var instance);
        if (rect is not null) UIUtility.MoveUIElementAtWorldPos(rect, worldPosition, anchorPoint);
        return instance;
    }

    /// <summary>Returns the instance to the pool, keeping its world pose.</summary>
    public void Release<T>(T? poolable) where T : Poolable => pool.Release(poolable, worldPositionStays: true);

    // Hands out an instance, moves it under the UI manager and returns its rectangle (null when it has none).
    private RectTransform? GetUIElement<T>(T? prefab, out T? instance) where T : Poolable
    {
        instance = Instantiate(prefab);
        if (instance is null) return null;

        var gameflow = GameInstance.GameflowMgr;
        var uiManager = gameflow.IsPresent() ? gameflow.uiManager : null;
        if (uiManager.IsPresent()) instance.Transform.SetParent(uiManager.Transform, worldPositionStays: true);
        else Debug.LogError($"No UI manager in the scene to put {instance.Name} under; it stays where the pool put it.", this);

        var rect = instance.SceneObject.RectTransform;
        Debug.Assert(rect is not null, NotAUIElementMessage);
        return rect;
    }
}
