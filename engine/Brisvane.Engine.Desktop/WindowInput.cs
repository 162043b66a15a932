using System.Numerics;
using Raylib_cs;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// The window's pointer for the engine: mouse button 0 as the primary pointer, and real touch
/// points where the platform reports them, all in logical pixels (origin bottom-left).
/// </summary>
internal sealed class WindowInput : IInputSource
{
    public Letterbox Letterbox { get; set; }

    public void Sample(InputSample sample)
    {
        var box = Letterbox;
        sample.MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        sample.MousePosition = box.WindowToLogical(Raylib.GetMousePosition());

        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            Vector2 p = box.WindowToLogical(Raylib.GetTouchPosition(i));
            sample.Touches.Add(new RawTouch(id, p));
        }
    }
}
