using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// Input for tests and bots: the state set here is what the next frames see. A press and its
/// release need at least one frame in between, as with a real pointer.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private bool down;
    private Vector2 position;
    private readonly List<RawTouch> touches = new();

    public bool IsDown => down;

    public Vector2 Position => position;

    /// <summary>Puts the pointer down at a position.</summary>
    public void Press(Vector2 at)
    {
        position = at;
        down = true;
    }

    public void Press(float x, float y) => Press(new Vector2(x, y));

    /// <summary>Moves the pointer (held or not).</summary>
    public void MoveTo(Vector2 to) => position = to;

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public void Release() => down = false;

    /// <summary>Sets the fingers reported as down (multi-touch scripts); the pointer follows the first.</summary>
    public void SetTouches(params RawTouch[] fingers)
    {
        touches.Clear();
        touches.AddRange(fingers);
    }

    public void ClearTouches() => touches.Clear();

    public void Sample(InputSample sample)
    {
        sample.MouseDown = down;
        sample.MousePosition = position;
        sample.Touches.AddRange(touches);
    }
}
