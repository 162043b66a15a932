using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// Input made by code, for tests, bots and window captures: what is done here between two frames
/// reaches the next frame as events, in order, exactly as a window's would. A press and its
/// release made between the same two frames (a quick click) are seen as a press one frame and a
/// release the next; two key taps are two taps. Install it with <see cref="Input.Script"/> (the
/// headless host has one already).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<InputEvent> pending = new(32);
    private readonly List<RawTouch> fingers = new();
    private readonly List<RawTouch> reported = new();
    private bool down;
    private Vector2 position, sentPosition;
    private bool positionSent;

    public bool IsDown => down;

    public Vector2 Position => position;

    /// <summary>Puts the pointer down at a position.</summary>
    public void Press(Vector2 at)
    {
        MoveTo(at);
        if (down) return;
        down = true;
        pending.Add(new InputEvent(InputEventKind.PointerDown, InputEvent.Mouse, at));
    }

    public void Press(float x, float y) => Press(new Vector2(x, y));

    /// <summary>Moves the pointer (held or not).</summary>
    public void MoveTo(Vector2 to)
    {
        position = to;
        if (positionSent && to == sentPosition) return;
        pending.Add(new InputEvent(InputEventKind.PointerMove, InputEvent.Mouse, to));
        sentPosition = to;
        positionSent = true;
    }

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public void Release()
    {
        if (!down) return;
        down = false;
        pending.Add(new InputEvent(InputEventKind.PointerUp, InputEvent.Mouse, position));
    }

    /// <summary>Whether the window has the focus and is minimised, as the next frames see it.</summary>
    public bool WindowFocused { get; set; } = true;

    public bool WindowMinimized { get; set; }

    /// <summary>Holds a key (or pad button) down until <see cref="KeyUp"/>.</summary>
    public void KeyDown(Key key) => pending.Add(InputEvent.KeyDown(key));

    public void KeyUp(Key key) => pending.Add(InputEvent.KeyUp(key));

    /// <summary>A key pressed and let go before the next frame: that frame sees it down, the one after up.</summary>
    public void KeyTap(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Sets the fingers that are down (multi-touch scripts): new ids go down, missing ones come up.</summary>
    public void SetTouches(params RawTouch[] touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        fingers.Clear();
        fingers.AddRange(touches);
    }

    public void ClearTouches() => fingers.Clear();

    public void Sample(InputSample sample)
    {
        foreach (var e in pending) sample.Add(e);
        pending.Clear();
        if (fingers.Count > 0 || reported.Count > 0) ReportFingers(sample);
        sample.WindowFocused = WindowFocused;
        sample.WindowMinimized = WindowMinimized;
    }

    // Fingers are set as a state (where each finger is now); the events are the changes since the last frame.
    private void ReportFingers(InputSample sample)
    {
        for (int i = reported.Count - 1; i >= 0; i--)
        {
            var was = reported[i];
            int now = fingers.FindIndex(f => f.Id == was.Id);
            if (now >= 0 && !fingers[now].Canceled) continue;
            if (now >= 0) sample.PointerCancel(was.Id, fingers[now].Position);
            else sample.PointerUp(was.Id, was.Position);
            reported.RemoveAt(i);
        }
        foreach (var f in fingers)
        {
            if (f.Canceled) continue;
            int at = reported.FindIndex(r => r.Id == f.Id);
            if (at < 0)
            {
                sample.PointerDown(f.Id, f.Position);
                reported.Add(f);
            }
            else if (reported[at].Position != f.Position)
            {
                sample.PointerMove(f.Id, f.Position);
                reported[at] = f;
            }
        }
    }
}
