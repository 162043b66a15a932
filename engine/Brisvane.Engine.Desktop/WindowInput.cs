using System.Numerics;
using Raylib_cs;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// The window's input for the engine: mouse button 0 as the primary pointer (quick clicks kept by
/// <see cref="MouseButtonEdges"/>), real touch points where the platform reports them, all in
/// logical pixels (origin bottom-left); the game's keys and the first pad's buttons; focus and
/// minimised state.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private static readonly (KeyboardKey Key, Key As)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.M, Key.M), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
    };

    private static readonly (GamepadButton Button, Key As)[] PadMap =
    {
        (GamepadButton.RightFaceDown, Key.PadConfirm), (GamepadButton.RightFaceRight, Key.PadBack),
        (GamepadButton.MiddleRight, Key.PadStart), (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
    };

    private EdgeLatch mouse;

    public WindowInput(KeyPresses presses, MouseButtonEdges? edges = null)
    {
        Presses = presses;
        Edges = edges;
    }

    public KeyPresses Presses { get; }

    public Letterbox Letterbox { get; set; }

    public MouseButtonEdges? Edges { get; }

    public void Sample(InputSample sample)
    {
        var box = Letterbox;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Edges is { Installed: true } edges)
            for (int n = edges.TakeEdges(); n > 0; n--) mouse.Edge();
        sample.MouseDown = mouse.Report(down);
        sample.MousePosition = box.WindowToLogical(Raylib.GetMousePosition());

        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            Vector2 p = box.WindowToLogical(Raylib.GetTouchPosition(i));
            sample.Touches.Add(new RawTouch(id, p));
        }

        uint keys = 0;
        foreach (var (key, to) in KeyMap)
            if (Raylib.IsKeyDown(key) || Presses.Contains(key)) keys |= Input.KeyBit(to);
        // Alt+Enter belongs to the window (fullscreen), not to the game.
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) keys &= ~Input.KeyBit(Key.Enter);
        if (Raylib.IsGamepadAvailable(0))
            foreach (var (button, to) in PadMap)
                if (Raylib.IsGamepadButtonDown(0, button) || Raylib.IsGamepadButtonPressed(0, button)) keys |= Input.KeyBit(to);
        sample.KeysDown = keys;
        sample.WindowFocused = Raylib.IsWindowFocused();
        sample.WindowMinimized = Raylib.IsWindowMinimized();
    }
}
