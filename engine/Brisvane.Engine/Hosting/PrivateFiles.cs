namespace Brisvane.Engine;

/// <summary>
/// Files and folders a game makes for itself in the user's data folder: readable by the user alone
/// (folders 0700, files 0600) whatever the process's umask, and never written through a link
/// (a new file is made where nothing is, not even a link, and takes the place of the old one by a
/// rename, which replaces a link rather than following it).
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Makes the folder and the missing ones above it, each the user's alone; folders already there
    /// are left as they are. Throws what <see cref="Directory.CreateDirectory(string)"/> throws.
    /// </summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        var missing = new List<string>();
        for (string? dir = Path.GetFullPath(path); !string.IsNullOrEmpty(dir) && !Directory.Exists(dir); dir = Path.GetDirectoryName(dir))
            missing.Add(dir);
        Directory.CreateDirectory(path, FolderMode);
        // The umask narrows (or, at 000, would not narrow) what mkdir was asked for: set it outright.
        foreach (var dir in missing) File.SetUnixFileMode(dir, FolderMode);
    }

    /// <summary>A new file where nothing is (not even a link), the user's alone, open for writing.</summary>
    public static FileStream CreateNew(string path)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        var stream = new FileStream(path, options);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, FileMode);
        return stream;
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> in one step: a new file beside it, flushed, renamed over it.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = path + ".tmp-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            using (var stream = CreateNew(temp))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Whether the entry at <paramref name="path"/> is itself a link (to a file or a folder, dangling or not).</summary>
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;
}
