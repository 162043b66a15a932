using System.Numerics;

namespace Brisvane.Engine.Desktop.Platform;

/// <summary>
/// Everything of the desktop host that calls the operating system or a native library other
/// than the window library itself: whether a window can be opened, the raw OpenGL entry points the
/// window library does not expose, the mouse button's presses and releases as the system delivers
/// them, the monitor's work area, a message the player sees when the game cannot start, the end
/// of the display connection and the signals that ask the game to stop. One implementation per
/// operating system, each in files of its own; <see cref="Platforms.Current"/> picks it. No file
/// of the host outside this folder makes a native call.
/// </summary>
internal interface IPlatform
{
    /// <summary>The platform's name, as the log says it.</summary>
    string Name { get; }

    /// <summary>Gives the C library's freed memory back to the system where it keeps it for reuse (glibc); nothing elsewhere.</summary>
    void ReturnFreedMemory() { }

    /// <summary>Has the C library map blocks of at least this many bytes apart, so freeing one gives it back (glibc); nothing elsewhere.</summary>
    void MapBigBlocksApart(int bytes) { }

    /// <summary>Keeps the sound system's own complaints (a machine without a sound card) off the terminal; the host says it in one line.</summary>
    void QuietSoundSystem();

    /// <summary>
    /// Asked before the window library is touched: a check to hold while the window opens when a
    /// window can be opened; otherwise null, the exit code and one line saying why not.
    /// </summary>
    IWindowCheck? CheckDisplay(string title, out int exitCode, out string message)
    {
        // Where the window library makes its own context, its error while opening is the verdict.
        exitCode = ExitCodes.Ok;
        message = "";
        return new ContextCheck(this, title);
    }

    /// <summary>
    /// Tells the player why the game cannot go on, where they will see it: standard error always,
    /// and a dialog where the game has no console (the Windows executable).
    /// </summary>
    void ShowProblem(string title, string message);

    /// <summary>A raw OpenGL function of the current context's library, or 0 where there is none.</summary>
    nint GlFunction(string name);

    /// <summary>
    /// Starts capturing the left button's presses and releases of the window (its handle as the
    /// window library gives it), so none is lost between two frames; null where that cannot be
    /// done, and <paramref name="why"/> says why (the host then reads the button once a frame).
    /// </summary>
    IPointerCapture? CapturePointer(nint windowHandle, out string why);

    /// <summary>The part of the monitor a window's drawing area may use (task bars and the window's own frame left out); false where it is not known.</summary>
    bool TryGetWorkArea(nint windowHandle, Vector2 monitorPosition, Vector2 monitorSize, out (int X, int Y, int Width, int Height) area);

    /// <summary>Calls <paramref name="stop"/> (on another thread) when the system asks the game to end: SIGTERM, SIGINT, Ctrl+C.</summary>
    IDisposable OnStopRequested(Action stop);

    /// <summary>
    /// Calls <paramref name="lost"/> (on the window's thread) when the display connection is gone
    /// for good (the X server closed), then ends the process with <see cref="ExitCodes.NoDisplay"/>
    /// and one line of ours, instead of the display library's own exit.
    /// </summary>
    void OnDisplayLost(Action lost);
}

/// <summary>The OpenGL check held while the window opens (its connection to the display stays open until <see cref="IDisposable.Dispose"/>).</summary>
internal interface IWindowCheck : IDisposable
{
    /// <summary>Starts the check beside the window's opening.</summary>
    void StartOpenGlCheck();

    /// <summary>Waits for the check: null when OpenGL 3.3 can be had, otherwise the one-line message.</summary>
    string? OpenGlProblem();

    /// <summary>
    /// The window library reported an error while opening (its text given): if there is no usable
    /// OpenGL, says so where the player sees it and ends the process with
    /// <see cref="ExitCodes.NoOpenGl"/>, before the library goes on without a context and crashes.
    /// </summary>
    void EndIfNoOpenGl(string libraryError);
}

/// <summary>One press or release of the left button, where it happened in the window (pixels from its top-left corner) and when (seconds, the system's clock).</summary>
internal readonly record struct CapturedButton(bool Down, Vector2 WindowPosition, bool HasPosition, double Time);

/// <summary>The left button's presses and releases of one window, in the order the system delivered them.</summary>
internal interface IPointerCapture : IDisposable
{
    /// <summary>How the presses are captured, for the log.</summary>
    string How { get; }

    /// <summary>Moves the presses and releases since the last call into <paramref name="into"/>, oldest first; returns how many.</summary>
    int Take(Span<CapturedButton> into);
}

/// <summary>A fixed ring of captured presses: a handler called by the system adds without allocating, the frame takes them.</summary>
internal sealed class CapturedButtons
{
    private readonly CapturedButton[] ring = new CapturedButton[64];
    private int start, count;

    public void Add(in CapturedButton b)
    {
        // Full (nobody has read for a long while): the oldest goes, the newest state is what matters.
        if (count == ring.Length)
        {
            start = (start + 1) % ring.Length;
            count--;
        }
        ring[(start + count) % ring.Length] = b;
        count++;
    }

    public int Take(Span<CapturedButton> into)
    {
        int n = Math.Min(count, into.Length);
        for (int i = 0; i < n; i++) into[i] = ring[(start + i) % ring.Length];
        start = (start + n) % ring.Length;
        count -= n;
        return n;
    }
}
