using Brisvane.Engine.Desktop.Platform;
using Raylib_cs;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// The window's input for the engine, as events in order, in logical pixels (origin bottom-left):
/// the left mouse button's presses and releases as the system delivered them (the platform's
/// capture; where there is none, its state once a frame), the pointer's moves, every key press the
/// window library queued (so two taps within a frame are two) and the key's release, the first
/// pad's buttons; focus and minimised state. Keys the window takes for itself (F11, Alt+Enter)
/// never reach the game.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private static readonly (GamepadButton Button, Key As)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, Key.PadFaceDown), (GamepadButton.RightFaceRight, Key.PadFaceRight),
        (GamepadButton.RightFaceLeft, Key.PadFaceLeft), (GamepadButton.RightFaceUp, Key.PadFaceUp),
        (GamepadButton.MiddleRight, Key.PadStart), (GamepadButton.MiddleLeft, Key.PadSelect),
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
    };

    private readonly IPointerCapture? capture;
    private readonly CapturedButton[] captured = new CapturedButton[64];
    private readonly PolledInput polled = new();
    private readonly List<int> held = new();
    private bool down, placed;
    private System.Numerics.Vector2 lastAt;

    public WindowInput(KeyPresses presses, IPointerCapture? capture)
    {
        Presses = presses;
        this.capture = capture;
    }

    public KeyPresses Presses { get; }

    public Letterbox Letterbox { get; set; }

    public void Sample(InputSample sample)
    {
        var box = Letterbox;
        var at = box.WindowToLogical(Raylib.GetMousePosition());
        bool isDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (capture is null)
        {
            polled.SetPointer(sample, isDown, at);
        }
        else
        {
            // Where the pointer is first; then each press and release where the system saw it.
            if (!placed || at != lastAt) sample.PointerMove(InputEvent.Mouse, at);
            placed = true;
            lastAt = at;
            int n = capture.Take(captured);
            for (int i = 0; i < n; i++)
            {
                var b = captured[i];
                if (b.Down == down) continue;
                down = b.Down;
                var p = b.HasPosition ? box.WindowToLogical(b.WindowPosition) : at;
                if (down) sample.PointerDown(InputEvent.Mouse, p, b.Time);
                else sample.PointerUp(InputEvent.Mouse, p, b.Time);
            }
            // A change the capture did not see (the button went down outside the window and came in held) is taken from the state.
            if (n == 0 && isDown != down)
            {
                down = isDown;
                if (down) sample.PointerDown(InputEvent.Mouse, at);
                else sample.PointerUp(InputEvent.Mouse, at);
            }
        }
        Keys(sample);
        Pads(sample);
        sample.WindowFocused = Raylib.IsWindowFocused();
        sample.WindowMinimized = Raylib.IsWindowMinimized();
    }

    private void Keys(InputSample sample)
    {
        // Every queued press is a press, in order; a key pressed again before the frame came up in between.
        foreach (int code in Presses.Codes)
        {
            if (held.Contains(code)) sample.KeyUp(new Key(code));
            else held.Add(code);
            sample.KeyDown(new Key(code));
        }
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsKeyDown((KeyboardKey)held[i])) continue;
            sample.KeyUp(new Key(held[i]));
            held.RemoveAt(i);
        }
    }

    private void Pads(InputSample sample)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        foreach (var (button, key) in PadButtons)
        {
            bool now = Raylib.IsGamepadButtonDown(0, button);
            // A press and release between two frames: both, in order.
            if (!now && Raylib.IsGamepadButtonPressed(0, button)) polled.SetKey(sample, key, true);
            polled.SetKey(sample, key, now);
        }
    }
}
