using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// The window library's own messages go through our log, not straight to the terminal: its
/// warnings as warnings, its errors as errors; its information lines (every texture and shader it
/// loads) are left out.
/// </summary>
internal static unsafe class RaylibLog
{
    public const TraceLogLevel Level = TraceLogLevel.Warning;

    /// <summary>
    /// Set while the window opens: an error of the windowing layer then asks the display probe
    /// first, which ends the process with its own message when there is no usable OpenGL.
    /// </summary>
    public static Platform.IWindowCheck? WindowOpening { get; set; }

    public static void Install()
    {
        Raylib.SetTraceLogLevel(Level);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string message = "raylib: " + Logging.GetLogMessage((nint)format, (nint)args);
            if (WindowOpening is { } probe && message.StartsWith("raylib: GLFW: Error", StringComparison.Ordinal)) probe.EndIfNoOpenGl(message);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal: Log.Error(message); break;
                case TraceLogLevel.Warning: Log.Warning(message); break;
                case >= Level: Log.Info(message); break;
            }
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
