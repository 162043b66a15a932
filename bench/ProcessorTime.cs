using System.Globalization;
using System.Runtime.InteropServices;

namespace Brisvane.Bench;

/// <summary>
/// The processor time this process has used, every thread of it (the software GL's included),
/// from /proc (utime + stime): what a window costs a machine, which holds still on a busy one
/// where frames per second do not.
/// </summary>
public static partial class ProcessorTime
{
    private static readonly double TicksPerSecond = ClockTicks();

    /// <summary>Milliseconds of processor time so far; NaN where /proc cannot be read.</summary>
    public static double Milliseconds()
    {
        try
        {
            string stat = File.ReadAllText("/proc/self/stat");
            // The command's name may hold spaces: the fields are counted from after its closing parenthesis.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // After the name: state is field 3, utime 14 and stime 15 (1-based over the whole line).
            long user = long.Parse(fields[11], CultureInfo.InvariantCulture), system = long.Parse(fields[12], CultureInfo.InvariantCulture);
            return (user + system) * 1000.0 / TicksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return double.NaN;
        }
    }

    private static double ClockTicks()
    {
        try
        {
            long t = OperatingSystem.IsLinux() ? SysConf(2) : -1; // _SC_CLK_TCK
            return t > 0 ? t : 100;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 100;
        }
    }

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long SysConf(int name);
}
