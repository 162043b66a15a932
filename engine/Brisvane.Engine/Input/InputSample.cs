using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// What a source reports once per frame: the input events since the last frame, in order, and
/// the window's state. Positions are logical screen pixels, origin bottom-left.
/// </summary>
public sealed class InputSample
{
    private readonly List<InputEvent> events = new(64);

    /// <summary>The events in the order they happened.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>The window has the keyboard focus (sources without a window leave it true).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>The window is minimised.</summary>
    public bool WindowMinimized { get; set; }

    public void Add(InputEvent e) => events.Add(e);

    public void PointerDown(int pointerId, Vector2 at, double time = 0) => events.Add(new(InputEventKind.PointerDown, pointerId, at, time));

    public void PointerMove(int pointerId, Vector2 to, double time = 0) => events.Add(new(InputEventKind.PointerMove, pointerId, to, time));

    public void PointerUp(int pointerId, Vector2 at, double time = 0) => events.Add(new(InputEventKind.PointerUp, pointerId, at, time));

    public void PointerCancel(int pointerId, Vector2 at, double time = 0) => events.Add(new(InputEventKind.PointerCancel, pointerId, at, time));

    public void KeyDown(Key key, double time = 0) => events.Add(InputEvent.KeyDown(key, time));

    public void KeyUp(Key key, double time = 0) => events.Add(InputEvent.KeyUp(key, time));

    public void Clear()
    {
        events.Clear();
        WindowFocused = true;
        WindowMinimized = false;
    }

    public void CopyFrom(InputSample other)
    {
        ArgumentNullException.ThrowIfNull(other);
        events.Clear();
        events.AddRange(other.events);
        WindowFocused = other.WindowFocused;
        WindowMinimized = other.WindowMinimized;
    }
}
