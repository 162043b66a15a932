using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// What a press looks like to the one that owns it: where it is now and where and when it began
/// (logical pixels, origin bottom-left; the frame's unscaled time), and whether keys hold it.
/// </summary>
public readonly record struct PointerPress(Vector2 Position, Vector2 StartPosition, double StartTime, double Time, bool FromKeys);

/// <summary>
/// One that takes input from the router (<see cref="InputRouter"/>): the UI goes first, then the
/// handlers in their order; the first to take a press owns it, and its moves and its release go
/// to that owner alone. The world's pointer reads (<see cref="Input.GetPointerDown()"/> and the
/// rest) see only presses that nobody took. Each method has a default that takes nothing.
/// </summary>
public interface IInputHandler
{
    /// <summary>A press nobody before took; true takes it.</summary>
    bool HandlePointerDown(in PointerPress press) => false;

    /// <summary>A press this handler took moved.</summary>
    void HandlePointerMove(in PointerPress press) { }

    /// <summary>A press this handler took came up (or was taken away, when a panel came up over it).</summary>
    void HandlePointerUp(in PointerPress press) { }

    /// <summary>A key went down and nobody before took it; true takes it (the key reads see nothing of it until it is up).</summary>
    bool HandleKeyDown(Key key) => false;
}
