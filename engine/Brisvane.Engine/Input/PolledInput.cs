using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// Turns states read once a frame (a button held or not, a key held or not) into the events that
/// lead to them, for sources that only have states: a recording made of frames, or a window whose
/// events cannot be had. What happened between two reads is not known to such a source: a click
/// that came and went between them is lost.
/// </summary>
public sealed class PolledInput
{
    private readonly bool[] keys = new bool[Key.MaxCode + 1];
    private bool down, placed;
    private Vector2 position;

    /// <summary>The pointer's state now: a move if it moved (held or not), then a press or a release if that changed.</summary>
    public void SetPointer(InputSample sample, bool isDown, Vector2 at, int pointerId = InputEvent.Mouse)
    {
        ArgumentNullException.ThrowIfNull(sample);
        if (!placed || at != position) sample.PointerMove(pointerId, at);
        placed = true;
        position = at;
        if (isDown == down) return;
        down = isDown;
        if (isDown) sample.PointerDown(pointerId, at);
        else sample.PointerUp(pointerId, at);
    }

    /// <summary>A key's state now: a down or an up if it changed.</summary>
    public void SetKey(InputSample sample, Key key, bool isDown)
    {
        ArgumentNullException.ThrowIfNull(sample);
        if (!key.IsValid || keys[key.Code] == isDown) return;
        keys[key.Code] = isDown;
        if (isDown) sample.KeyDown(key);
        else sample.KeyUp(key);
    }
}
