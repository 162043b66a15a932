using Raylib_cs;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// The keys pressed since the last frame, read once from the window library's queue (which keeps a
/// press even when its release came before the frame), for everyone in the host that reads keys.
/// </summary>
internal sealed class KeyPresses
{
    private readonly int[] codes = new int[32];
    private int count;

    /// <summary>Empties the window library's queue into this frame's list.</summary>
    public void Take()
    {
        count = 0;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (count < codes.Length) codes[count++] = code;
    }

    /// <summary>The key went down since the last frame (even if already up again).</summary>
    public bool Contains(KeyboardKey key)
    {
        for (int i = 0; i < count; i++)
            if (codes[i] == (int)key) return true;
        return false;
    }
}
