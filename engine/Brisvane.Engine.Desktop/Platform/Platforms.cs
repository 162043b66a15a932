namespace Brisvane.Engine.Desktop.Platform;

/// <summary>Picks the platform the process runs on, once.</summary>
internal static class Platforms
{
    private static readonly Lazy<IPlatform> current = new(Choose);

    public static IPlatform Current => current.Value;

    private static IPlatform Choose()
    {
        if (OperatingSystem.IsWindows()) return new WindowsPlatform();
        if (OperatingSystem.IsMacOS()) return new MacPlatform();
        // Linux and the BSDs: the window library draws through X11 (or XWayland).
        return new X11Platform();
    }
}

/// <summary>SIGTERM and SIGINT (Ctrl+C; on Windows also the console's close) ask the game to end: the run stops after its frame, as a closed window would.</summary>
internal static class PosixStop
{
    public static IDisposable Register(Action stop)
    {
        void Handle(System.Runtime.InteropServices.PosixSignalContext context)
        {
            context.Cancel = true; // the game ends itself, with what it saves on the way out
            stop();
        }
        var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Handle);
        var intr = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Handle);
        return new Both(term, intr);
    }

    private sealed class Both(IDisposable a, IDisposable b) : IDisposable
    {
        public void Dispose()
        {
            a.Dispose();
            b.Dispose();
        }
    }
}

/// <summary>
/// Where the window library makes its own OpenGL context (Windows, macOS) there is nothing to
/// check beforehand: its error while opening is the verdict. Refused versions, a missing API and
/// no fitting pixel format (the window library's codes 65542, 65543, 65545) all mean that no
/// OpenGL 3.3 context can be had, and the library would go on without one and crash.
/// </summary>
internal sealed class ContextCheck(IPlatform platform, string title) : IWindowCheck
{
    public void StartOpenGlCheck() { }

    public string? OpenGlProblem() => null;

    public void EndIfNoOpenGl(string libraryError)
    {
        if (!libraryError.Contains("65542", StringComparison.Ordinal) && !libraryError.Contains("65543", StringComparison.Ordinal) &&
            !libraryError.Contains("65545", StringComparison.Ordinal))
            return;
        int at = libraryError.IndexOf("Description:", StringComparison.Ordinal);
        string detail = at >= 0 ? libraryError[(at + 12)..].Trim() : libraryError;
        platform.ShowProblem(title, $"{title} needs OpenGL 3.3, which this computer's graphics driver does not offer ({detail}). " +
            "Updating the graphics driver usually brings it; a remote desktop or a virtual machine may offer only an older OpenGL.");
        Environment.Exit(ExitCodes.NoOpenGl);
    }

    public void Dispose() { }
}
