using System.Numerics;
using Raylib_cs;

namespace Brisvane.Engine.Desktop;

/// <summary>TEMP: polled window input until the platform capture is in.</summary>
internal sealed class WindowInput : IInputSource
{
    private readonly PolledInput polled = new();

    public WindowInput(KeyPresses presses) => Presses = presses;

    public KeyPresses Presses { get; }

    public Letterbox Letterbox { get; set; }

    public void Sample(InputSample sample)
    {
        polled.Pointer(sample, Raylib.IsMouseButtonDown(MouseButton.Left), Letterbox.WindowToLogical(Raylib.GetMousePosition()));
        sample.WindowFocused = Raylib.IsWindowFocused();
        sample.WindowMinimized = Raylib.IsWindowMinimized();
    }
}
