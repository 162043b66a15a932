namespace Brisvane.Engine;

/// <summary>What of the pointer makes an action fire.</summary>
public enum PointerBinding
{
    /// <summary>Only fired by code (<see cref="PlayerInput.Trigger(string, InputActionPhase, object?)"/>).</summary>
    None,
    PointerDown,
    PointerUp,
    PointerHeld,
}
