using System.Globalization;
using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// The one level file an editor works on, on disk: read only if it is a regular file within the
/// format's size cap (never a FIFO or a device), saved in one step (the bytes go to a temporary
/// file beside it, flushed to the disk, then renamed over it: a crash leaves the old file or the
/// new one, never half of one; a link is followed to the file it names, the file's permissions
/// are kept), and watched for changes made by another program.
/// </summary>
public sealed class LevelFileStore
{
    private (bool Exists, long Length, long Written) seen;

    public LevelFileStore(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        Name = LogText.Safe(System.IO.Path.GetFileName(Path));
    }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    /// <summary>Its name, fit for one line of text.</summary>
    public string Name { get; }

    public int MaxBytes { get; }

    /// <summary>Whether anything is at the path (a file, a link, a folder).</summary>
    public bool Exists => File.Exists(Path) || Directory.Exists(Path) || new FileInfo(Path).LinkTarget is not null;

    /// <summary>Reads the file; anything but <see cref="SafeFile.Outcome.Read"/> comes with the reason in one line.</summary>
    public SafeFile.Outcome Read(out byte[] bytes, out string problem)
    {
        var outcome = SafeFile.TryRead(Path, MaxBytes, out bytes, out string detail);
        problem = outcome switch
        {
            SafeFile.Outcome.Read => "",
            SafeFile.Outcome.NotFound => $"{Name} does not exist",
            SafeFile.Outcome.TooLarge => $"{Name} is too large ({detail}); a level file may be at most {MaxBytes / 1024} KiB",
            SafeFile.Outcome.NotRegular => $"{Name} is {detail}, not a regular file",
            _ => $"{Name} cannot be read: {detail}",
        };
        seen = Stamp();
        return outcome;
    }

    /// <summary>Writes the bytes in one step; false (the file as it was) with the reason when it cannot.</summary>
    public bool Save(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        string target = Target();
        if ((File.Exists(target) || Directory.Exists(target)) && !SafeFile.IsRegular(target, out string what))
        {
            problem = $"{Name} is {what}, not a regular file; nothing was written";
            return false;
        }
        string dir = System.IO.Path.GetDirectoryName(target) ?? ".";
        string temp = System.IO.Path.Combine(dir, "." + System.IO.Path.GetFileName(target) + ".tmp-" +
            Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows() && File.Exists(target)) File.SetUnixFileMode(temp, File.GetUnixFileMode(target));
            File.Move(temp, target, overwrite: true);
            seen = Stamp();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"{Name} cannot be written ({(ex is UnauthorizedAccessException ? "permission denied" : Log.Safe(ex.Message))}); the file is as it was";
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>
    /// True when the file changed since it was last read or saved here (it appeared, went, or its
    /// size or time of writing moved). Cheap: one look at the file's entry. Call it now and then.
    /// </summary>
    public bool Changed()
    {
        var now = Stamp();
        if (now == seen) return false;
        seen = now;
        return true;
    }

    /// <summary>The file a save writes: the path, or the file a link there names.</summary>
    private string Target()
    {
        try
        {
            return new FileInfo(Path).LinkTarget is null ? Path : File.ResolveLinkTarget(Path, returnFinalTarget: true)?.FullName ?? Path;
        }
        catch (IOException)
        {
            return Path;
        }
    }

    private (bool, long, long) Stamp()
    {
        try
        {
            var info = new FileInfo(Path);
            return info.Exists ? (true, info.Length, info.LastWriteTimeUtc.Ticks) : (false, 0, 0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (false, 0, 0);
        }
    }
}
