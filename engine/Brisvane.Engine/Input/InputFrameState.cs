using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// What each frame sees of the pointer, the fingers and the keys, worked out from the ordered
/// events (<see cref="Apply"/> once per frame): every press is seen for at least one frame and
/// every release after it (<see cref="PressLatch"/>), so nothing that happened between two frames
/// is lost. The world's <see cref="Input"/> keeps one; a recorder may keep its own beside it to
/// know what a frame saw.
/// </summary>
public sealed class InputFrameState
{
    private sealed class Finger
    {
        public int Id;
        public PressLatch Latch;
        public Vector2 Position;
        public bool Canceled;
    }

    private readonly List<Finger> fingers = new();
    private readonly Stack<Finger> spare = new();
    private readonly List<RawTouch> touches = new();
    private readonly PressLatch[] keyLatches = new PressLatch[Key.MaxCode + 1];
    private readonly bool[] keyShown = new bool[Key.MaxCode + 1];
    private readonly bool[] keyBefore = new bool[Key.MaxCode + 1];
    private readonly List<int> activeKeys = new();
    private PressLatch mouse;

    /// <summary>Mouse button 0 as this frame sees it.</summary>
    public bool MouseDown { get; private set; }

    /// <summary>Where the mouse is (the last position reported, held or not).</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Fingers this frame sees down (or canceled this frame), in the order they went down; the mouse is not one.</summary>
    public IReadOnlyList<RawTouch> Touches => touches;

    /// <summary>The key is seen down this frame.</summary>
    public bool IsKeyDown(Key key) => key.IsValid && keyShown[key.Code];

    /// <summary>The key was seen down the frame before.</summary>
    public bool WasKeyDown(Key key) => key.IsValid && keyBefore[key.Code];

    /// <summary>Keys seen down this frame or the one before, by code (for whoever records or lists them).</summary>
    public IReadOnlyList<int> ActiveKeyCodes => activeKeys;

    /// <summary>Takes in a frame's events and works out what the frame sees.</summary>
    public void Apply(InputSample sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        var events = sample.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.IsKey) ApplyKey(e);
            else if (e.Code == InputEvent.Mouse) ApplyMouse(e);
            else ApplyFinger(e);
        }
        MouseDown = mouse.Report();
        ReportFingers();
        ReportKeys();
    }

    private void ApplyMouse(in InputEvent e)
    {
        MousePosition = e.Position; // as reported, odd values included: the game says once that they are no place on the screen
        switch (e.Kind)
        {
            // A second down without an up between (a source's repeat) is the same press.
            case InputEventKind.PointerDown when !mouse.IsDown: mouse.Press(); break;
            case InputEventKind.PointerUp or InputEventKind.PointerCancel: mouse.Release(); break;
        }
    }

    private void ApplyFinger(in InputEvent e)
    {
        Finger? f = null;
        foreach (var x in fingers)
            if (x.Id == e.Code && !x.Canceled) { f = x; break; }
        if (f is null)
        {
            if (e.Kind != InputEventKind.PointerDown) return;
            f = spare.Count > 0 ? spare.Pop() : new Finger();
            f.Id = e.Code;
            f.Latch = default;
            f.Canceled = false;
            fingers.Add(f);
        }
        f.Position = e.Position;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown when !f.Latch.IsDown: f.Latch.Press(); break;
            case InputEventKind.PointerUp: f.Latch.Release(); break;
            case InputEventKind.PointerCancel: f.Latch.Release(); f.Canceled = true; break;
        }
    }

    private void ReportFingers()
    {
        touches.Clear();
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            bool shown = f.Latch.Report();
            if (f.Canceled)
            {
                touches.Add(new RawTouch(f.Id, f.Position, Canceled: true));
                Forget(i--);
            }
            else if (shown)
            {
                touches.Add(new RawTouch(f.Id, f.Position));
            }
            else if (!f.Latch.IsDown && f.Latch.Waiting == 0)
            {
                Forget(i--);
            }
        }
    }

    private void Forget(int index)
    {
        spare.Push(fingers[index]);
        fingers.RemoveAt(index);
    }

    private void ApplyKey(in InputEvent e)
    {
        if ((uint)e.Code > Key.MaxCode) return;
        ref var latch = ref keyLatches[e.Code];
        if (e.Kind == InputEventKind.KeyDown)
        {
            if (latch.IsDown) return; // the system's key repeat: the same press
            latch.Press();
            if (!activeKeys.Contains(e.Code)) activeKeys.Add(e.Code);
        }
        else
        {
            latch.Release();
        }
    }

    private void ReportKeys()
    {
        for (int i = activeKeys.Count - 1; i >= 0; i--)
        {
            int code = activeKeys[i];
            keyBefore[code] = keyShown[code];
            keyShown[code] = keyLatches[code].Report();
            if (!keyShown[code] && !keyBefore[code] && !keyLatches[code].IsDown && keyLatches[code].Waiting == 0)
                activeKeys.RemoveAt(i);
        }
    }
}
