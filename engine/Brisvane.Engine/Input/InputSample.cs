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

    /// <summary>Keys and pad buttons held, one bit per <see cref="Key"/>.</summary>
    public uint KeysDown;

    /// <summary>The window has the keyboard focus (sources without a window leave it true).</summary>
    public bool WindowFocused = true;

    /// <summary>The window is minimised.</summary>
    public bool WindowMinimized;

    public void SetKey(Key key, bool down)
    {
        if (down) KeysDown |= Input.KeyBit(key);
        else KeysDown &= ~Input.KeyBit(key);
    }

    public void Clear()
    {
        MouseDown = false;
        Touches.Clear();
        KeysDown = 0;
        WindowFocused = true;
        WindowMinimized = false;
    }

    public void CopyFrom(InputSample other)
    {
        MouseDown = other.MouseDown;
        MousePosition = other.MousePosition;
        Touches.Clear();
        Touches.AddRange(other.Touches);
        KeysDown = other.KeysDown;
        WindowFocused = other.WindowFocused;
        WindowMinimized = other.WindowMinimized;
    }
}
