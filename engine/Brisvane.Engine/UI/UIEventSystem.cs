using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// Routes the pointer to buttons: the button under the pointer when it goes down is pressed, and
/// clicked if the pointer comes up over it again. The topmost button wins (later canvases and
/// later siblings draw on top).
/// </summary>
public sealed class UIEventSystem
{
    private readonly World world;
    private readonly List<Button> buttons = new();
    private Button? pressed;

    internal UIEventSystem(World world) => this.world = world;

    public Button? PressedButton => pressed;

    internal void Register(Button b)
    {
        if (!buttons.Contains(b)) buttons.Add(b);
    }

    internal void Unregister(Button b)
    {
        buttons.Remove(b);
        if (pressed == b) pressed = null;
    }

    internal void ProcessPointer()
    {
        if (buttons.Count == 0 && pressed is null) return;
        var input = world.Input;
        // Keys holding the pointer pull and grab; they press no button (Enter on a panel is the game's).
        if (input.PointerWentDown && !input.PointerFromKeys)
        {
            pressed = ButtonAt(input.PointerPosition);
            if (pressed is not null)
            {
                pressed.IsPressed = true;
                if (pressed.ClaimsPointer) input.ClaimPointer();
            }
        }
        else if (input.PointerWentUp && pressed is not null)
        {
            var b = pressed;
            pressed = null;
            b.IsPressed = false;
            if (b.IsAlive && b.IsActiveAndEnabled && ButtonAt(input.PointerPosition) == b) b.Click();
        }
    }

    /// <summary>The topmost live, interactable button whose rectangle holds the screen point.</summary>
    public Button? ButtonAt(Vector2 screen)
    {
        if (buttons.Count == 0) return null;
        Button? best = null;
        // By index: the list is seen through an interface, whose enumerator would be a new object on every press.
        var canvases = world.Rendering.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var hit = Walk(canvases[i].SceneObject, screen);
            if (hit is not null) best = hit;
        }
        return best;
    }

    private static Button? Walk(SceneObject obj, Vector2 screen)
    {
        if (!obj.ActiveInHierarchy) return null;
        Button? found = null;
        var b = obj.GetComponent<Button>();
        if (b is not null && b.IsActiveAndEnabled && b.Interactable && obj.RectTransform is { } rt && rt.WorldRect.Contains(screen))
            found = b;
        foreach (var child in obj.Transform.children)
        {
            var h = Walk(child.SceneObject, screen);
            if (h is not null) found = h;
        }
        return found;
    }
}
