using System.Runtime.InteropServices;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// Counts the left mouse button's presses and releases as the window system delivers them, so a
/// press and release that arrive between two frames (a quick click, a touchpad tap) are not lost:
/// the window library only keeps the button's state at the frame, in which such a click never
/// shows. It chains itself in front of the window library's own mouse-button handler, found in
/// the native library's symbol table; where that cannot be done (another platform, a stripped
/// build) <see cref="Installed"/> is false and the button's state is read per frame as before.
/// </summary>
internal sealed unsafe class MouseButtonEdges
{
    private static MouseButtonEdges? active;

    private delegate* unmanaged<nint, int, int, int, void> previous;
    private int edges;

    private MouseButtonEdges() { }

    public bool Installed { get; private set; }

    /// <summary>Presses and releases of the left button since the last call.</summary>
    public int TakeEdges()
    {
        int n = edges;
        edges = 0;
        return n;
    }

    /// <summary>Hooks the current window (call after the window opened, on its thread).</summary>
    public static MouseButtonEdges Install()
    {
        var hook = new MouseButtonEdges();
        try
        {
            if (WindowLibrarySymbols.Find("glfwSetMouseButtonCallback") is { } setCallback &&
                WindowLibrarySymbols.Find("glfwGetCurrentContext") is { } currentContext)
            {
                var getContext = (delegate* unmanaged<nint>)currentContext;
                nint window = getContext();
                if (window != 0)
                {
                    var set = (delegate* unmanaged<nint, nint, nint>)setCallback;
                    active = hook;
                    hook.previous = (delegate* unmanaged<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
                    hook.Installed = true;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"Quick clicks may be missed: the mouse-button hook could not be set ({ex.Message}).");
        }
        return hook;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        var hook = active;
        if (hook is null) return;
        if (button == 0 && action is 0 or 1) hook.edges++;
        if (hook.previous != null) hook.previous(window, button, action, mods);
    }
}
