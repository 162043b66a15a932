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
