using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// The UI's part of the input: a press the router gives it lands on the button under it (the
/// topmost: later canvases and later siblings draw on top), which is clicked if the press comes
/// up over it again. While a <see cref="Modal"/> panel is up, only its own buttons take presses,
/// and every press is the UI's. A button takes no press in its first <see cref="AppearDelay"/>
/// seconds (or its own <see cref="Button.AppearDelay"/>): a tap aimed at the game as a panel comes
/// up is not the panel's.
/// </summary>
public sealed class UIEventSystem
{
    private readonly World world;
    private readonly List<Button> buttons = new();
    private Button? pressed;
    private SceneObject? modal;

    internal UIEventSystem(World world) => this.world = world;

    public Button? PressedButton => pressed;

    /// <summary>
    /// The panel that alone takes input (a pause panel): while it is up, buttons outside it take
    /// no press, and the game sees no press at all. A press under way when it comes up is taken
    /// from its owner; the press that closes it stays the UI's until it is up.
    /// </summary>
    public SceneObject? Modal
    {
        get => modal;
        set
        {
            bool was = ModalUp;
            modal = value;
            Changed(was);
        }
    }

    /// <summary>Seconds after a button appears (is enabled) before it takes a press.</summary>
    public double AppearDelay
    {
        get => appearDelay;
        set
        {
            if (double.IsFinite(value) && value >= 0) appearDelay = value;
            else Log.Error($"UI.{nameof(AppearDelay)} cannot be {value}; it stays {appearDelay}.");
        }
    }

    private double appearDelay;

    internal bool ModalUp => modal is not null;

    private void Changed(bool was)
    {
        bool now = ModalUp;
        if (now && !was) world.Input.ModalOpened();
        else if (!now && was) world.Input.ModalClosed();
        if (now && pressed is not null && !Inside(pressed)) Unpress();
    }

    internal void Register(Button b)
    {
        if (!buttons.Contains(b)) buttons.Add(b);
    }

    internal void Unregister(Button b)
    {
        buttons.Remove(b);
        if (pressed == b) pressed = null;
    }

    /// <summary>A new press at a point: true when a button took it.</summary>
    internal bool TryPress(Vector2 at)
    {
        if (buttons.Count == 0) return false;
        pressed = ButtonAt(at);
        if (pressed is null) return false;
        if (!Ready(pressed))
        {
            pressed = null;
            return false;
        }
        pressed.IsPressed = true;
        return true;
    }

    /// <summary>The press the UI had came up at a point: the pressed button is clicked if it is under it.</summary>
    internal void Release(Vector2 at)
    {
        if (pressed is null) return;
        var b = pressed;
        pressed = null;
        b.IsPressed = false;
        if (b.IsAlive && b.IsActiveAndEnabled && ButtonAt(at) == b) b.Click();
    }

    private void Unpress()
    {
        if (pressed is null) return;
        pressed.IsPressed = false;
        pressed = null;
    }

    private bool Ready(Button b)
    {
        double delay = b.AppearDelay ?? appearDelay;
        return delay <= 0 || world.Time.UnscaledTimeAsDouble - b.EnabledAt >= delay;
    }

    /// <summary>Whether a press on the button now would be its own (it has been up for <see cref="AppearDelay"/>, and is inside the modal panel if one is up).</summary>
    public bool TakesPresses(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.IsActiveAndEnabled && button.Interactable && Ready(button) && Inside(button);
    }

    private bool Inside(Button b)
    {
        if (modal is null) return true;
        for (var t = b.SceneObject.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == modal) return true;
        return false;
    }

    /// <summary>The topmost live, interactable button whose rectangle holds the screen point (inside the modal panel while one is up).</summary>
    public Button? ButtonAt(Vector2 screen)
    {
        if (buttons.Count == 0) return null;
        if (modal is not null) return modal.IsAlive ? Walk(modal, screen) : null;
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
