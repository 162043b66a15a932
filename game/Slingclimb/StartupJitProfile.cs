using System.Runtime;
using System.Runtime.CompilerServices;
using Brisvane.Engine;

namespace Slingclimb;

/// <summary>
/// The start-up of a build that compiles as it goes (`dotnet Slingclimb.dll`) spends much of its
/// time compiling methods on the main thread. The runtime can record which ones (multi-core JIT)
/// and, at the next start, compile them on a worker thread before the main thread needs them
/// (here 0.25 -> 0.20 s to the first frame). The profile is kept per install folder in the game's
/// data folder; each run records into a file of its own, moved into place once its first frame is
/// shown, so runs at the same time never read a half-written one. Builds compiled ahead of time
/// have nothing to compile and skip all of it; without a usable data folder it is skipped too.
/// </summary>
public sealed class StartupJitProfile
{
    private const string Folder = "startup";

    /// <summary>Far more than a game's start compiles; a larger file is no profile of ours.</summary>
    private const int MaxProfileBytes = 16 << 20;

    private readonly string own;
    private bool stopped;

    /// <summary>The profile the next start reads.</summary>
    public string SharedPath { get; }

    private StartupJitProfile(string own, string shared) => (this.own, SharedPath) = (own, shared);

    /// <summary>
    /// Starts recording (and compiling what the last run recorded); null when it does not apply.
    /// <paramref name="environment"/> reads environment variables (tests pass their own).
    /// </summary>
    public static StartupJitProfile? Start(string gameName, Func<string, string?>? environment = null)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return null;
        try
        {
            if (Prepare(gameName, environment) is not { } files) return null;
            ProfileOptimization.SetProfileRoot(Path.GetDirectoryName(files.Own)!);
            ProfileOptimization.StartProfile(Path.GetFileName(files.Own));
            return new StartupJitProfile(files.Own, files.Shared);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// The profile the next start reads and this run's own recording (holding a copy of the last
    /// profile, when there is one), in the data folder's startup folder; null without a usable one.
    /// </summary>
    internal static (string Shared, string Own)? Prepare(string gameName, Func<string, string?>? environment)
    {
        var data = UserDataDirectory.ForGame(gameName, environment);
        if (!data.TryCreate()) return null;
        string dir = Path.Combine(data.Path!, Folder);
        // A link here would put the profiles, and what the runtime writes, outside the data folder.
        if (PrivateFiles.IsLink(dir)) return null;
        PrivateFiles.CreateFolder(dir);
        string name = $"jit-{StableHash(AppContext.BaseDirectory):x8}.profile";
        RemoveLeftovers(dir, name);
        string shared = Path.Combine(dir, name), own = Path.Combine(dir, $"{name}.{Environment.ProcessId}");
        File.Delete(own); // a run's own name: whatever an earlier process of that number left
        // Read as every file of the game's is: a FIFO is never opened, a device never copied, and
        // such a thing (no profile) is cleared away; the recording is a new file of ours.
        var outcome = SafeFile.TryRead(shared, MaxProfileBytes, out byte[] profile, out _);
        if (outcome == SafeFile.Outcome.Read)
        {
            using var copy = PrivateFiles.CreateNew(own);
            copy.Write(profile);
        }
        else if (outcome is SafeFile.Outcome.NotRegular or SafeFile.Outcome.TooLarge) File.Delete(shared);
        return (shared, own);
    }

    private Task? keeping;

    /// <summary>
    /// Once the first frame is shown: stops recording and makes the recording the profile of the
    /// next start, on a worker (writing it takes a few milliseconds the frames go on without).
    /// </summary>
    public void KeepAfterFirstFrame() => keeping ??= Task.Run(() => Stop(keep: true));

    /// <summary>
    /// At the end of the run: waits for the profile being kept, or, when no frame was shown (no
    /// display), stops recording and leaves the last profile as it was.
    /// </summary>
    public void End()
    {
        if (keeping is not null) keeping.Wait();
        else Stop(keep: false);
    }

    /// <summary>Stops recording; with <paramref name="keep"/> the recording becomes the profile of the next start.</summary>
    public void Stop(bool keep)
    {
        if (stopped) return;
        stopped = true;
        try
        {
            ProfileOptimization.StartProfile(null);
            if (keep && File.Exists(own))
            {
                // The runtime wrote it with the umask's mode: the user's alone, as the folder's other files.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(own, PrivateFiles.FileMode);
                File.Move(own, SharedPath, overwrite: true);
            }
            else File.Delete(own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // Recordings of runs that were killed before they finished.
    private static void RemoveLeftovers(string dir, string name)
    {
        var before = DateTime.UtcNow.AddHours(-1);
        foreach (var file in Directory.EnumerateFiles(dir, name + ".*"))
        {
            if (File.GetLastWriteTimeUtc(file) < before) File.Delete(file);
        }
    }

    // FNV-1a: string hashes differ from process to process.
    private static uint StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return h;
    }
}
