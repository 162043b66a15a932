namespace Brisvane.Engine;

/// <summary>
/// The keys and pad buttons a game may read (a small set: the pointer stays the main input).
/// Each is one bit of <see cref="InputSample.KeysDown"/>.
/// </summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    M,
    Up,
    Down,
    Left,
    Right,
    /// <summary>The pad's bottom face button.</summary>
    PadConfirm,
    /// <summary>The pad's right face button.</summary>
    PadBack,
    PadStart,
    PadUp,
    PadDown,
}
