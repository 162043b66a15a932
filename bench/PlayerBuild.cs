using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brisvane.Bench;

/// <summary>
/// The game as a player gets it, for the start-up measurement: published by the bench from this
/// source tree into a folder of its own under the temporary directory (compiled ahead of time,
/// the README's command; ReadyToRun where that cannot be built here), and removed afterwards.
/// </summary>
public sealed class PlayerBuild : IDisposable
{
    private PlayerBuild(string folder, string executable, string kind)
    {
        Folder = folder;
        Executable = executable;
        Kind = kind;
    }

    public string Folder { get; }

    /// <summary>The executable a player starts.</summary>
    public string Executable { get; }

    /// <summary>What was built: "NativeAOT linux-x64" or "ReadyToRun linux-x64".</summary>
    public string Kind { get; }

    private static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(5);

    /// <summary>Publishes the game; null (and why) when neither kind could be built.</summary>
    public static PlayerBuild? Publish(TextWriter progress, out string? why) => Publish(["game", "Slingclimb", "Slingclimb.csproj"], "Slingclimb", "player", progress, out why);

    /// <summary>Publishes the bare window the memory is measured against (bench/FloorApp), the same way.</summary>
    public static PlayerBuild? PublishFloor(TextWriter progress, out string? why) => Publish(["bench", "FloorApp", "FloorApp.csproj"], "FloorApp", "floor", progress, out why);

    private static PlayerBuild? Publish(string[] projectPath, string name, string tag, TextWriter progress, out string? why)
    {
        why = null;
        string? root = RepositoryRoot();
        if (root is null)
        {
            why = "the source tree was not found above the bench";
            return null;
        }
        string project = Path.Combine([root, .. projectPath]);
        string rid = PortableRid();
        string folder = Path.Combine(Path.GetTempPath(), $"brisvane-bench-{tag}-{Environment.ProcessId}");
        string exe = Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
        (string Kind, string[] Properties)[] kinds =
        [
            ("NativeAOT", ["-p:PublishAot=true"]),
            ("ReadyToRun", ["-p:PublishReadyToRun=true", "--self-contained", "false"]),
        ];
        foreach (var (kind, properties) in kinds)
        {
            progress.WriteLine($"startup: publishing {(tag == "player" ? "the player's build" : "the floor window")} ({kind} {rid}) into {folder} ...");
            TryDelete(folder);
            var clock = Stopwatch.StartNew();
            var (code, output) = Dotnet(["publish", project, "-c", "Release", "-r", rid, .. properties, "-o", folder, "--nologo"]);
            if (code == 0 && File.Exists(exe))
            {
                progress.WriteLine($"startup: published in {clock.Elapsed.TotalSeconds:F0} s");
                return new PlayerBuild(folder, exe, $"{kind} {rid}");
            }
            why = $"{kind} publish failed (exit {code}): {LastLines(output, 3)}";
            progress.WriteLine("startup: " + why);
        }
        TryDelete(folder);
        return null;
    }

    public void Dispose() => TryDelete(Folder);

    // The README's identifiers (a distribution's own build of .NET may report one of its own).
    private static string PortableRid()
    {
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        return $"{os}-{RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}";
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Slingclimb.slnx"))) return dir.FullName;
        return null;
    }

    private static (int Code, string Output) Dotnet(string[] args)
    {
        var info = new ProcessStartInfo(ChildProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(PublishTimeout))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string LastLines(string text, int n) =>
        string.Join(" | ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).TakeLast(n));

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
