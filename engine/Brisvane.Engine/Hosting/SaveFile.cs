using System.Globalization;
using System.Text;

namespace Brisvane.Engine;

/// <summary>
/// One file of saved data, written so that a crash or a kill at any moment leaves either the old
/// file or the new one, never half of one: the text goes to a temporary file beside it, is flushed
/// to the disk, then renamed over the old. A file the game cannot read is kept aside under a new
/// name (never deleted) so the player's data is not silently lost. Never throws.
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
    /// lands inside a write. Only timing changes; unset, writes do not wait.
    /// </summary>
    private static readonly int StallMs =
        int.TryParse(Environment.GetEnvironmentVariable("BRISVANE_SAVE_STALL_MS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int ms)
            ? Math.Clamp(ms, 0, 5000) : 0;

    /// <summary>The user's save file of a game (in its data folder), or null with the reason when there is no folder.</summary>
    public static SaveFile? ForGame(string gameName, string fileName, out string? problem, Func<string, string?>? environment = null)
    {
        var dir = UserDataDirectory.ForGame(gameName, environment);
        problem = dir.Problem;
        return dir.FilePath(fileName) is { } path ? new SaveFile(path) : null;
    }

    /// <summary>The file's text; null when there is none (problem null) or it cannot be read (problem says why).</summary>
    public string? Read(out string? problem)
    {
        problem = null;
        try
        {
            if (!File.Exists(Path)) return null;
            return File.ReadAllText(Path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"{Path} cannot be read ({ex.Message})";
            return null;
        }
    }

    /// <summary>Replaces the file's text in one step; false (problem says why) when it could not be written.</summary>
    public bool Write(string text, out string? problem)
    {
        problem = null;
        string? dir = System.IO.Path.GetDirectoryName(Path);
        string temp = Path + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (!string.IsNullOrEmpty(dir))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
                else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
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

    /// <summary>Temporary files left by a write that was cut off (a killed process); they are never the saved data.</summary>
    public void RemoveLeftovers()
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(Path);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, System.IO.Path.GetFileName(Path) + ".tmp-*")) File.Delete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
