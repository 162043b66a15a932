/*
 * Looks for pointer-bound actions once per frame and passes those that fire to subscribers as
 * performed, with the pointer position as value. Code can also trigger an action by name or by
 * reference; both routes end in the same three-argument Trigger, where the notification mode is
 * checked. The device and controls reports are raised only when outside code calls them, and pass
 * the same mode check.
 */
namespace Brisvane.Engine;

/// <summary>
/// A player's input component: named actions, each optionally bound to the pointer. In the
/// callback mode it raises four notifications to its subscribers: action triggered, controls
/// changed, device lost and device regained.
/// </summary>
public sealed class PlayerInput : Behaviour
{
    [Authored] private List<InputAction> actions = new();
    [Authored] private PlayerNotifications notificationBehavior = PlayerNotifications.InvokeCallbacks;

    public event Action<InputCallbackContext>? onActionTriggered;
    public event Action<PlayerInput>? onControlsChanged;
    public event Action<PlayerInput>? onDeviceLost;
    public event Action<PlayerInput>? onDeviceRegained;

    public PlayerNotifications NotificationBehavior
    {
        get => notificationBehavior;
        set => notificationBehavior = value;
    }

    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Adds a named action; an action without a name is refused.</summary>
    public void AddAction(InputAction action)
    {
        // Only the missing name is refused. A second action with a name already in the list is
        // accepted, and both are polled by HandleFrame.
        if (action is null || string.IsNullOrEmpty(action.Name))
        {
            Log.Error($"PlayerInput on {Name} was given an action without a name; it was ignored.", this);
            return;
        }
        actions.Add(action);
    }

    /// <summary>
    /// The match is exact and case-sensitive, and the earliest added action wins, so a later
    /// duplicate can't be reached by name. Returns null when nothing matches.
    /// </summary>
    public InputAction? FindAction(string name) => actions.FirstOrDefault(a => a.Name == name);

    private bool Raises => notificationBehavior == PlayerNotifications.InvokeCallbacks;

    /// <summary>Reports an action (as the device layer would).</summary>
    public void Trigger(string actionName, InputActionPhase phase = InputActionPhase.Performed, object? value = null)
    {
        var action = FindAction(actionName);
        if (action is null)
        {
            Log.Warning($"PlayerInput has no action named {actionName}.", this);
            return;
        }
        Trigger(action, phase, value);
    }

    public void Trigger(InputAction action, InputActionPhase phase, object? value)
    {
        // The mode is read at each call, so a change of NotificationBehavior takes effect from the
        // next notification.
        if (Raises) onActionTriggered?.Invoke(new InputCallbackContext(action, phase, value));
    }

    public void ReportControlsChanged()
    {
        if (Raises) onControlsChanged?.Invoke(this);
    }

    public void ReportDeviceLost()
    {
        if (Raises) onDeviceLost?.Invoke(this);
    }

    public void ReportDeviceRegained()
    {
        if (Raises) onDeviceRegained?.Invoke(this);
    }

    public override void HandleFrame()
    {
        // Without subscribers there is nobody to tell, so the pointer isn't polled at all.
        if (actions.Count == 0 || onActionTriggered is null) return;
        var input = Input;
        foreach (var a in actions)
        {
            bool fire = a.Binding switch
            {
                PointerBinding.PointerDown => input.GetPointerDown(),
                PointerBinding.PointerUp => input.GetPointerUp(),
                PointerBinding.PointerHeld => input.GetPointer(),
                _ => false,
            };
            if (fire) Trigger(a, InputActionPhase.Performed, input.PointerPosition);
        }
    }
}
