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
            var data = UserDataDirectory.ForGame(gameName, environment);
            if (!data.TryCreate()) return null;
            string dir = Path.Combine(data.Path!, Folder);
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            string name = $"jit-{StableHash(AppContext.BaseDirectory):x8}.profile";
            string ownName = $"{name}.{Environment.ProcessId}";
            RemoveLeftovers(dir, name);
            string shared = Path.Combine(dir, name), own = Path.Combine(dir, ownName);
            if (File.Exists(shared)) File.Copy(shared, own, overwrite: true);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(ownName);
            return new StartupJitProfile(own, shared);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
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
            if (keep && File.Exists(own)) File.Move(own, SharedPath, overwrite: true);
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
