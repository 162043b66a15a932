namespace Brisvane.Engine;

/// <summary>A UI element with a colour (an image or a text label).</summary>
[StartupPriority(EnginePriority.UI)]
public abstract class Graphic : Behaviour
{
    [Authored] private Color color = Color.White;
    [Authored] private bool raycastTarget = true;

    public Color Color { get => color; set => color = value; }

    /// <summary>Whether pointer presses stop at this element.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"{Name} is a UI element without a rectangle transform");
}
