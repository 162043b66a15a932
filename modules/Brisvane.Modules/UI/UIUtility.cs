using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// Creates UI elements from templates under the scene's UI manager and places a chosen point of
/// an element at a screen, viewport or world position. World positions go through the game
/// camera, so a label can sit over an object of the 3D scene. The camera and the UI manager are
/// those of the current gameflow manager, read afresh at every call.
/// </summary>
public static class UIUtility
{
    private const string NotAUIElementMessage = "The provided prefab is not a UI element.";

    /// <summary>The point of the element that is placed.</summary>
    public enum AnchorPoint
    {
        TopLeft = 0,
        TopCenter = 1,
        TopRight = 2,
        BottomLeft = 3,
        BottomCenter = 4,
        BottomRight = 5,
        LeftCenter = 6,
        RightCenter = 7,
        Center = 8,
    }

    /// <summary>A copy of the template under the UI manager with the anchor point of it at a screen position (pixels, origin bottom-left).</summary>
    public static T? InstantiateUIElementAtScreenPos<T>(T? uiElementPrefab, Vector2 screenPosition, AnchorPoint anchorPoint)
        where T : Component
    {
        var instance = InstantiateUnderUIManager(uiElementPrefab, out var rect);
        if (rect is not null) MoveUIElementAtScreenPos(rect, screenPosition, anchorPoint);
        return instance;
    }

    /// <summary>A copy of the template under the UI manager with the anchor point of it over a world position.</summary>
    public static T? InstantiateUIElementAtWorldPos<T>(T? uiElementPrefab, Vector3 worldPosition, AnchorPoint anchorPoint)
        where T : Component
    {
        var instance = InstantiateUnderUIManager(uiElementPrefab, out var rect);
        if (rect is not null) MoveUIElementAtWorldPos(rect, worldPosition, anchorPoint);
        return instance;
    }

    public static void MoveUIElementAtScreenPos(RectTransform? uiElement, Vector2 screenPosition, AnchorPoint anchorPoint)
    {
        if (uiElement is null) return;
        var camera = GameCamera(uiElement);
        if (camera is null) return;
        Vector3 viewport = camera.ScreenToViewportPoint(new Vector3(screenPosition.X, screenPosition.Y, 0f));
        MoveUIElementAtViewportPos(uiElement, new Vector2(viewport.X, viewport.Y), anchorPoint);
    }

    /// <summary>Projects the point through the game camera (behind it too; nothing tests visibility) and drops the depth.</summary>
    public static void MoveUIElementAtWorldPos(RectTransform? uiElement, Vector3 worldPosition, AnchorPoint anchorPoint)
    {
        if (uiElement is null) return;
        var camera = GameCamera(uiElement);
        if (camera is null) return;
        Vector3 viewport = camera.WorldToViewportPoint(worldPosition);
        MoveUIElementAtViewportPos(uiElement, new Vector2(viewport.X, viewport.Y), anchorPoint);
    }

    /// <summary>
    /// Sets the element's world position (its pivot) so that, with the pivot at its lower-left
    /// corner on a canvas of one unit per pixel, its anchor point lands on the viewport position.
    /// An anchor point outside the nine leaves it where it is.
    /// </summary>
    public static void MoveUIElementAtViewportPos(RectTransform? uiElement, Vector2 viewportPos, AnchorPoint anchorPoint)
    {
        if (uiElement is null) return;
        if (anchorPoint < AnchorPoint.TopLeft || anchorPoint > AnchorPoint.Center) return;

        var screen = uiElement.World.Screen;
        float sx = viewportPos.X * screen.Width;
        float sy = viewportPos.Y * screen.Height;
        Vector2 size = uiElement.Size;
        float w = size.X, h = size.Y;

        var (x, y) = anchorPoint switch
        {
            AnchorPoint.TopLeft => (sx, sy - h),
            AnchorPoint.TopCenter => (sx - 0.5f * w, sy - h),
            AnchorPoint.TopRight => (sx - w, sy - h),
            AnchorPoint.BottomLeft => (sx, sy),
            AnchorPoint.BottomCenter => (sx - 0.5f * w, sy),
            AnchorPoint.BottomRight => (sx - w, sy),
            AnchorPoint.LeftCenter => (sx, sy - 0.5f * h),
            AnchorPoint.RightCenter => (sx - w, sy - 0.5f * h),
            _ => (sx - 0.5f * w, sy - 0.5f * h),
        };
        uiElement.Position = new Vector3(x, y, 0f);
    }

    // Instantiates the template's object, puts it under the UI manager keeping its world pose, and hands back its rectangle.
    private static T? InstantiateUnderUIManager<T>(T? prefab, out RectTransform? rect) where T : Component
    {
        rect = null;
        if (prefab is null)
        {
            Debug.LogError("A UI element cannot be made from no template.");
            return null;
        }

        var instance = prefab.World.Instantiate(prefab);
        var uiManager = CurrentGameflow()?.uiManager;
        if (uiManager.IsPresent()) instance.Transform.SetParent(uiManager.Transform, worldPositionStays: true);
        else Debug.LogError($"No UI manager in the scene to put {instance.Name} under; it stays at the scene root.", instance);

        rect = instance.SceneObject.RectTransform;
        // A copy that is no UI element is returned unplaced.
        Debug.Assert(rect is not null, NotAUIElementMessage);
        return instance;
    }

    private static GameflowManager? CurrentGameflow()
    {
        var gameflow = GameInstance.GameflowMgr;
        return gameflow.IsPresent() ? gameflow : null;
    }

    private static Camera? GameCamera(RectTransform uiElement)
    {
        var controller = CurrentGameflow()?.cameraController;
        var camera = controller.IsPresent() ? controller.ControlledCamera : null;
        if (camera.IsPresent()) return camera;
        Debug.LogError($"No game camera (the gameflow manager's camera controller) to place {uiElement.Name} with; it was not moved.", uiElement);
        return null;
    }
}
