using System.Diagnostics;

namespace Brisvane.Bench;

/// <summary>Runs the bench or the game as a process of its own (whole-process measurements).</summary>
public static class ChildProcess
{
    /// <summary>The game executable's assembly, copied next to the bench's.</summary>
    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "Slingclimb.dll");

    public static string BenchAssembly => Path.Combine(AppContext.BaseDirectory, "Brisvane.Bench.dll");

    public static (int Code, string Output, double Seconds) RunBench(params string[] args) => Run(BenchAssembly, args);

    public static (int Code, string Output, double Seconds) RunGame(params string[] args) => Run(GameAssembly, args);

    /// <summary>Runs `dotnet assembly args` and returns its exit code, its standard output and its whole lifetime.</summary>
    public static (int Code, string Output, double Seconds) Run(string assembly, string[] args) => Start(DotnetHost(), [assembly, .. args]);

    /// <summary>Runs an executable (a published game) the same way.</summary>
    public static (int Code, string Output, double Seconds) RunExecutable(string executable, string[] args) => Start(executable, args);

    /// <summary>Runs an executable with the start-up trace on; returns its exit code, standard output and standard error (the trace).</summary>
    public static (int Code, string Output, string Trace) RunTraced(string program, string[] args)
    {
        var info = Info(program, args);
        info.Environment["BRISVANE_STARTUP_TRACE"] = "1";
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static ProcessStartInfo Info(string program, string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    private static (int Code, string Output, double Seconds) Start(string program, string[] args)
    {
        var info = Info(program, args);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        double seconds = clock.Elapsed.TotalSeconds;
        string err = stderr.Result;
        return (p.ExitCode, p.ExitCode == 0 ? stdout.Result : stdout.Result + err, seconds);
    }

    /// <summary>The dotnet host this bench runs on, so the child runs on the same runtime.</summary>
    public static string DotnetHost()
    {
        string? path = Environment.ProcessPath;
        if (path is not null && Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return path;
        return "dotnet";
    }
}
