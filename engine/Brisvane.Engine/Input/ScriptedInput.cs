using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// Input for tests and bots: the state set here is what the next frames see. A press and its
/// release made between the same two frames (a quick click) are seen as a press one frame and a
/// release the next, as the window reports them.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private bool down;
    private EdgeLatch latch;
    private Vector2 position;
    private uint keys;
    private uint keyTaps, lastTaps;
    private readonly List<RawTouch> touches = new();

    public bool IsDown => down;

    public Vector2 Position => position;

    /// <summary>Puts the pointer down at a position.</summary>
    public void Press(Vector2 at)
    {
        position = at;
        if (!down) latch.Edge();
        down = true;
    }

    public void Press(float x, float y) => Press(new Vector2(x, y));

    /// <summary>Moves the pointer (held or not).</summary>
    public void MoveTo(Vector2 to) => position = to;

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public void Release()
    {
        if (down) latch.Edge();
        down = false;
    }

    /// <summary>Whether the window has the focus and is minimised, as the next frames see it.</summary>
    public bool WindowFocused { get; set; } = true;

    public bool WindowMinimized { get; set; }

    /// <summary>Holds a key (or pad button) down until <see cref="KeyUp"/>.</summary>
    public void KeyDown(Key key) => keys |= Input.KeyBit(key);

    public void KeyUp(Key key) => keys &= ~Input.KeyBit(key);

    /// <summary>A key pressed and let go before the next frame: that frame sees it down, the one after up.</summary>
    public void KeyTap(Key key) => keyTaps |= Input.KeyBit(key);

    /// <summary>Sets the fingers reported as down (multi-touch scripts); the pointer follows the first.</summary>
    public void SetTouches(params RawTouch[] fingers)
    {
        touches.Clear();
        touches.AddRange(fingers);
    }

    public void ClearTouches() => touches.Clear();

    public void Sample(InputSample sample)
    {
        sample.MouseDown = latch.Report(down);
        sample.MousePosition = position;
        sample.Touches.AddRange(touches);
        // A tap of a key tapped in the last frame waits a frame: it needs an up in between to be a new press.
        uint now = keyTaps & ~lastTaps;
        keyTaps &= lastTaps;
        lastTaps = now;
        sample.KeysDown = keys | now;
        sample.WindowFocused = WindowFocused;
        sample.WindowMinimized = WindowMinimized;
    }
}
