namespace Brisvane.Engine;

/// <summary>
/// A pressable UI element: a press that goes down and comes back up over it clicks it, raising
/// <see cref="Clicked"/> and then its wired <see cref="OnClick"/> listeners.
/// </summary>
[StartupPriority(EnginePriority.UI)]
public sealed class Button : Behaviour
{
    [Authored(Optional = true)] private Graphic? targetGraphic;
    [Authored] private bool interactable = true;
    [Authored] private WiredEvent onClick = new();
    [Authored] private float pressedScale = 0.93f;
    [Authored] private Color pressedTint = new(0.82f, 0.82f, 0.82f, 1f);

    public event Action? Clicked;

    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>The listeners wired to a click, in the order they were added (a template's are copied to its clones).</summary>
    public WiredEvent OnClick => onClick;

    /// <summary>The graphic drawn pressed (tinted and scaled); none draws the button's own object.</summary>
    public Graphic? TargetGraphic { get => targetGraphic; set => targetGraphic = value; }

    /// <summary>Scale of the pressed button against its own.</summary>
    public float PressedScale
    {
        get => pressedScale;
        set
        {
            if (SettingCheck.Positive(value, this, nameof(PressedScale))) pressedScale = value;
        }
    }

    public Color PressedTint { get => pressedTint; set => pressedTint = value; }

    /// <summary>When the button last appeared (was enabled), on the unscaled clock.</summary>
    public double EnabledAt { get; private set; }

    /// <summary>Held down by the pointer right now (the window draws it pressed).</summary>
    public bool IsPressed { get; internal set; }

    public RectTransform? RectTransform => SceneObject.RectTransform;

    public override void HandleEnable()
    {
        EnabledAt = World.Time.UnscaledTimeAsDouble;
        World.UI.Register(this);
    }

    public override void HandleDisable()
    {
        IsPressed = false;
        World.UI.Unregister(this);
    }

    /// <summary>Clicks the button as if the pointer had.</summary>
    public void Click()
    {
        if (!interactable || !IsAlive) return;
        Clicked?.Invoke();
        onClick?.Invoke();
    }
}
