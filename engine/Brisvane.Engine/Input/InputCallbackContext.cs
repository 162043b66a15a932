/*
 * Holds an action, its phase and an untyped value, all set only at construction; readers test the
 * value's type.
 */
using System.Numerics;

namespace Brisvane.Engine;

/// <summary>What a triggered action reports: the action, its phase and its value.</summary>
public sealed class InputCallbackContext
{
    public InputCallbackContext(InputAction action, InputActionPhase phase, object? value)
    {
        Action = action;
        Phase = phase;
        Value = value;
    }

    public InputAction Action { get; }

    public InputActionPhase Phase { get; }

    public object? Value { get; }

    public bool Performed => Phase == InputActionPhase.Performed;

    /// <summary>
    /// A null or differently typed value gives default, not an exception: a boxed int read as float
    /// yields 0.
    /// </summary>
    public T ReadValue<T>() => Value is T t ? t : default!;

    public Vector2 ReadPointer() => Value is Vector2 v ? v : default;
}
