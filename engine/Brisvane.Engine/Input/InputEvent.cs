using System.Numerics;

namespace Brisvane.Engine;

public enum InputEventKind : byte
{
    PointerDown,
    PointerMove,
    PointerUp,
    /// <summary>The system took the pointer away (a touch cancelled); no release follows.</summary>
    PointerCancel,
    KeyDown,
    KeyUp,
}

/// <summary>
/// One thing that happened to the input, in the order it happened: a pointer went down, moved or
/// came up (at a position in logical pixels, origin bottom-left), or a key went down or up.
/// <see cref="Code"/> is the pointer (<see cref="Mouse"/>, or a finger's id from 0 up) or the
/// key's code. <see cref="Time"/> is the source's clock in seconds, for whoever wants the spacing
/// of events within a frame; the frame's views use the frame's own time.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, Vector2 Position, double Time = 0)
{
    /// <summary>The mouse's pointer id (fingers are 0 and up).</summary>
    public const int Mouse = -1;

    public bool IsPointer => Kind <= InputEventKind.PointerCancel;

    public bool IsKey => Kind >= InputEventKind.KeyDown;

    public Key Key => new(Code);

    public static InputEvent KeyDown(Key key, double time = 0) => new(InputEventKind.KeyDown, key.Code, default, time);

    public static InputEvent KeyUp(Key key, double time = 0) => new(InputEventKind.KeyUp, key.Code, default, time);
}
