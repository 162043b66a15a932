using Raylib_cs;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// The keys pressed since the last frame, in order, read once from the window library's queue
/// (which keeps a press even when its release came before the frame). The window takes its own
/// (F11, Alt+Enter) out before the game sees the rest.
/// </summary>
internal sealed class KeyPresses
{
    private readonly int[] codes = new int[32];
    private int count;

    /// <summary>The presses of this frame, oldest first.</summary>
    public ReadOnlySpan<int> Codes => codes.AsSpan(0, count);

    /// <summary>Empties the window library's queue into this frame's list.</summary>
    public void Take()
    {
        count = 0;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (count < codes.Length) codes[count++] = code;
    }

    /// <summary>The key went down since the last frame (even if already up again).</summary>
    public bool Contains(KeyboardKey key) => Codes.Contains((int)key);

    /// <summary>Takes a key's presses out of this frame's list: they were the window's.</summary>
    public void Remove(KeyboardKey key)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
            if (codes[i] != (int)key) codes[kept++] = codes[i];
        count = kept;
    }
}
