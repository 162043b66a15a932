using System.Numerics;

namespace Brisvane.Engine;

/// <summary>The raw input state a source reports once per frame. Positions are logical screen pixels, origin bottom-left.</summary>
public sealed class InputSample
{
    /// <summary>Mouse button 0 is held.</summary>
    public bool MouseDown;

    public Vector2 MousePosition;

    /// <summary>Fingers that are down (real touch screens); the mouse is not listed here.</summary>
    public readonly List<RawTouch> Touches = new();

    public void Clear()
    {
        MouseDown = false;
        Touches.Clear();
    }

    public void CopyFrom(InputSample other)
    {
        MouseDown = other.MouseDown;
        MousePosition = other.MousePosition;
        Touches.Clear();
        Touches.AddRange(other.Touches);
    }
}
