using System.Globalization;
using System.Text;

namespace Brisvane.Engine;

/// <summary>
/// One file of saved data, written so that a crash or a kill at any moment leaves either the old
/// file or the new one, never half of one: the text goes to a temporary file beside it, is flushed
/// to the disk, then renamed over the old. A file the game cannot read is kept aside under a new
/// name (never deleted) so the player's data is not silently lost. Two processes saving the same
/// file take turns: <see cref="Update"/> reads, changes and writes it while holding a lock file
/// beside it, so neither writes over a save the other made meanwhile. Never throws.
/// </summary>
public sealed class SaveFile
{
    public SaveFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>
    /// For fault drills (a script that kills the game while it saves): BRISVANE_SAVE_STALL_MS makes
    /// every write pause that long halfway through the data and again before the rename, so a kill
    /// lands inside a write. Only timing changes; unset, writes do not wait. Development builds
    /// only: a player's build never reads it.
    /// </summary>
    private static readonly int StallMs = StallFrom(Environment.GetEnvironmentVariable("BRISVANE_SAVE_STALL_MS"), Log.BuiltForDevelopment);

    /// <summary>The drill's pause for a value of the variable, in a development build or not (0: none).</summary>
    internal static int StallFrom(string? value, bool developmentBuild) =>
        developmentBuild && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int ms) ? Math.Clamp(ms, 0, 5000) : 0;

    /// <summary>The user's save file of a game (in its data folder), or null with the reason when there is no folder.</summary>
    public static SaveFile? ForGame(string gameName, string fileName, out string? problem, Func<string, string?>? environment = null)
    {
        var dir = UserDataDirectory.ForGame(gameName, environment);
        problem = dir.Problem;
        return dir.FilePath(fileName) is { } path ? new SaveFile(path) : null;
    }

    /// <summary>The most a save file may hold; a larger one is not read (it is no save of this game's).</summary>
    public int MaxBytes { get; init; } = 1 << 20;

    /// <summary>The file's text; null when there is none (problem null) or it cannot be read (problem says why).</summary>
    public string? Read(out string? problem) => Read(out problem, out _);

    /// <summary>
    /// The same; <paramref name="notASave"/> is true when what is there is no file this game could
    /// have written (a FIFO, a device, a folder, a link to one, or larger than <see cref="MaxBytes"/>).
    /// It is never opened for reading, or read past the cap: reading it could wait for ever or fill
    /// the memory. A caller keeps it aside (<see cref="SetAside"/>) rather than writing over it.
    /// </summary>
    public string? Read(out string? problem, out bool notASave)
    {
        problem = null;
        notASave = false;
        var outcome = SafeFile.TryRead(Path, MaxBytes, out byte[] bytes, out string detail);
        switch (outcome)
        {
            case SafeFile.Outcome.Read:
                // As the runtime reads text: a byte-order mark is not part of it.
                int bom = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
                return Encoding.UTF8.GetString(bytes, bom, bytes.Length - bom);
            case SafeFile.Outcome.NotFound:
                return null;
            case SafeFile.Outcome.NotRegular:
            case SafeFile.Outcome.TooLarge:
                notASave = true;
                problem = outcome == SafeFile.Outcome.TooLarge
                    ? $"{Path} is too large to be a save ({detail}; at most {MaxBytes} bytes)"
                    : $"{Path} is {detail}, not a file";
                return null;
            default:
                problem = $"{Path} cannot be read ({detail})";
                return null;
        }
    }

    /// <summary>How long a save waits for another process's save of the same file before it goes ahead anyway.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    /// <summary>The lock file beside the data, held while a process reads, changes and writes it.</summary>
    public string LockPath => Path + ".lock";

    /// <summary>
    /// Replaces the file's text with what <paramref name="change"/> makes of the text there now
    /// (null when there is none, or it cannot be read), holding the lock so that another process's
    /// save cannot land between the read and the write. False (problem says why) when it could
    /// not be written.
    /// </summary>
    public bool Update(Func<string?, string> change, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(change);
        using var held = Lock();
        string? now = Read(out _, out bool notASave);
        // Something that is no save takes no part, and is kept rather than written over.
        if (notASave) SetAside();
        return Write(change(now), out problem);
    }

    /// <summary>Replaces the file's text in one step; false (problem says why) when it could not be written.</summary>
    public bool Write(string text, out string? problem)
    {
        problem = null;
        string? dir = System.IO.Path.GetDirectoryName(Path);
        // Each write has a temporary file of its own, so two writes at once never share one.
        string temp = Path + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
        try
        {
            if (!string.IsNullOrEmpty(dir)) PrivateFiles.CreateFolder(dir);
            using (var stream = PrivateFiles.CreateNew(temp))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                if (StallMs > 0)
                {
                    stream.Write(bytes, 0, bytes.Length / 2);
                    stream.Flush(flushToDisk: true);
                    Thread.Sleep(StallMs);
                    stream.Write(bytes, bytes.Length / 2, bytes.Length - bytes.Length / 2);
                }
                else stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (StallMs > 0) Thread.Sleep(StallMs);
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"{Path} cannot be written ({ex.Message})";
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Moves the file aside (name.bad-TIMESTAMP, numbered if taken); the new name, or null when it could not be moved.</summary>
    public string? SetAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string aside = Path + ".bad-" + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(Path, aside);
                return aside;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!File.Exists(Path)) return null;
                if (File.Exists(aside)) continue;
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// Temporary files left by a write that was cut off (a killed process); they are never the
    /// saved data. Taken under the lock, so a write another process has under way is not among them.
    /// </summary>
    public void RemoveLeftovers()
    {
        using var held = Lock();
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(Path);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, System.IO.Path.GetFileName(Path) + ".tmp-*")) File.Delete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The lock file, opened for this process alone (the runtime locks it for the whole system, and
    /// the system lets go of it when a process dies, so a killed game leaves no lock held). Null when
    /// it cannot be had: after <see cref="LockWait"/>, or with no folder for it, the save goes ahead
    /// without it rather than not at all.
    /// </summary>
    private FileStream? Lock()
    {
        var until = DateTime.UtcNow + LockWait;
        while (true)
        {
            try
            {
                string? dir = System.IO.Path.GetDirectoryName(Path);
                if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return null;
                // Not through a link, and never waiting on something that is no file.
                if (PrivateFiles.IsLink(LockPath) || File.Exists(LockPath) && !SafeFile.IsRegular(LockPath, out _)) return null;
                var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFiles.FileMode;
                return new FileStream(LockPath, options);
            }
            catch (IOException ex) when (HeldElsewhere(ex) && DateTime.UtcNow < until)
            {
                Thread.Sleep(5);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return null;
            }
        }
    }

    // The lock is another process's (EWOULDBLOCK on Linux and macOS, a sharing violation on
    // Windows); any other failure (a read-only disk, say) will not pass by waiting.
    private static bool HeldElsewhere(IOException ex) =>
        ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
