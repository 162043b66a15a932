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

    public void PointerDown(int pointer, Vector2 at, double time = 0) => events.Add(new(InputEventKind.PointerDown, pointer, at, time));

    public void PointerMove(int pointer, Vector2 to, double time = 0) => events.Add(new(InputEventKind.PointerMove, pointer, to, time));

    public void PointerUp(int pointer, Vector2 at, double time = 0) => events.Add(new(InputEventKind.PointerUp, pointer, at, time));

    public void PointerCancel(int pointer, Vector2 at, double time = 0) => events.Add(new(InputEventKind.PointerCancel, pointer, at, time));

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
