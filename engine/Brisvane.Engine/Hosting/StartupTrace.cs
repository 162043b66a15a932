using System.Diagnostics;

namespace Brisvane.Engine;

/// <summary>
/// A timeline of the start-up for finding where the first frame's time goes: with
/// BRISVANE_STARTUP_TRACE=1 each <see cref="Mark"/> prints one line to standard error with the
/// milliseconds since the process started and the thread it ran on; otherwise a mark costs one
/// flag test.
/// </summary>
public static class StartupTrace
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("BRISVANE_STARTUP_TRACE") == "1";

    private static readonly long origin = Enabled ? ProcessStartTimestamp() : 0;

    public static void Mark(string stage)
    {
        if (!Enabled) return;
        double ms = (Stopwatch.GetTimestamp() - origin) * 1000.0 / Stopwatch.Frequency;
        Console.Error.WriteLine($"startup {ms,8:F1} ms  [{Environment.CurrentManagedThreadId,2}] {stage}");
    }

    // The process's start as a stopwatch timestamp (the runtime's own start-up counts too).
    private static long ProcessStartTimestamp()
    {
        try
        {
            var age = DateTime.Now - Process.GetCurrentProcess().StartTime;
            return Stopwatch.GetTimestamp() - (long)(age.TotalSeconds * Stopwatch.Frequency);
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException or System.ComponentModel.Win32Exception)
        {
            return Stopwatch.GetTimestamp();
        }
    }
}
