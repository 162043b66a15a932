using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brisvane.Engine;

/// <summary>
/// Reads a small file only if it is a regular file, without ever blocking: the type is checked
/// before the file is opened (a FIFO is never opened, a device never read), the file is opened
/// non-blocking and checked again through the open handle (it may have been swapped in between),
/// and at most a given number of bytes are read. A link is followed: a link to a level is a level,
/// a link to /dev/zero is a device. Level files, saves and replays are read this way. A game's own
/// file it adds to (a log of reports) is opened with <see cref="OpenForAppend"/>: never through a
/// link, never blocking, a regular file of the user's alone, and held by one writer at a time.
/// These are the engine's only calls into the system's C library.
/// </summary>
public static partial class SafeFile
{
    /// <summary>What a read came to; <c>detail</c> says more in words fit for a log line.</summary>
    public enum Outcome { Read, NotFound, NotRegular, TooLarge, Failed }

    /// <summary>
    /// Reads the whole file into <paramref name="bytes"/> when it is a regular file of at most
    /// <paramref name="maxBytes"/>; otherwise says why in <paramref name="detail"/> ("a FIFO (named
    /// pipe)", "200000 bytes", "permission denied", ...). Never throws for what the disk holds.
    /// </summary>
    public static Outcome TryRead(string path, int maxBytes, out byte[] bytes, out string detail)
    {
        ArgumentNullException.ThrowIfNull(path);
        bytes = Array.Empty<byte>();
        detail = "";
        if (maxBytes < 0) maxBytes = 0;
        try
        {
            if (OperatingSystem.IsLinux()) return ReadUnix(path, maxBytes, ref bytes, ref detail, Linux.Instance);
            if (OperatingSystem.IsMacOS()) return ReadUnix(path, maxBytes, ref bytes, ref detail, Darwin.Instance);
            return ReadPlain(path, maxBytes, ref bytes, ref detail);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException or ArgumentException)
        {
            detail = ex is UnauthorizedAccessException ? "permission denied" : "the system could not read it";
            return Outcome.Failed;
        }
    }

    /// <summary>
    /// Whether <paramref name="path"/> names a regular file (a link followed), without opening it;
    /// false with what it is instead in <paramref name="detail"/> (a FIFO, a device, a folder;
    /// "it does not exist" when nothing is there).
    /// </summary>
    public static bool IsRegular(string path, out string detail)
    {
        ArgumentNullException.ThrowIfNull(path);
        detail = "";
        try
        {
            Posix? os = OperatingSystem.IsLinux() ? Linux.Instance : OperatingSystem.IsMacOS() ? Darwin.Instance : null;
            if (os is null)
            {
                var info = new FileInfo(path);
                if (!info.Exists) { detail = System.IO.Directory.Exists(path) ? "a folder" : "it does not exist"; return false; }
                if ((info.Attributes & FileAttributes.Device) != 0) { detail = "not a regular file"; return false; }
                return true;
            }
            if (!os.Stat(path, out int type, out _, out int errno))
            {
                detail = errno == ENOENT ? "it does not exist" : $"it cannot be looked at (error {errno})";
                return false;
            }
            if ((type & TypeMask) == Regular) return true;
            detail = TypeName(type);
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException or ArgumentException)
        {
            detail = "the system could not look at it";
            return false;
        }
    }

    /// <summary>How long an append waits for another process's append to the same file.</summary>
    private static readonly TimeSpan AppendWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Opens a file of the game's own to add to (created, readable and writable by the user alone,
    /// when missing): not when the name is a link (a link's target is not the game's to write, and
    /// a dangling one is not created), never waiting on a FIFO, only a regular file, and locked
    /// against other processes appending to it until the stream is closed (waiting a moment for
    /// one that holds it). The stream is positioned at the start; writes land at the end. Null,
    /// with why in <paramref name="detail"/>, when it cannot be had.
    /// </summary>
    public static FileStream? OpenForAppend(string path, out string detail)
    {
        ArgumentNullException.ThrowIfNull(path);
        detail = "";
        try
        {
            if (OperatingSystem.IsLinux()) return AppendUnix(path, ref detail, Linux.Instance);
            if (OperatingSystem.IsMacOS()) return AppendUnix(path, ref detail, Darwin.Instance);
            return AppendPlain(path, ref detail);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException or ArgumentException)
        {
            detail = ex is UnauthorizedAccessException ? "permission denied" : ex.Message;
            return null;
        }
    }

    private const int ELOOP_LINUX = 40, ELOOP_DARWIN = 62, ENXIO = 6, EWOULDBLOCK_LINUX = 11, EWOULDBLOCK_DARWIN = 35;
    private const int LOCK_EX = 2, LOCK_NB = 4;

    private static FileStream? AppendUnix(string path, ref string detail, Posix os)
    {
        int fd = Native.open(path, os.AppendFlags, 0x180 /* 0600 */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            detail = errno == ELOOP_LINUX || errno == ELOOP_DARWIN ? "it is a link, which is not followed"
                : errno == ENXIO ? "a FIFO (named pipe)"
                : errno == EACCES ? "permission denied"
                : $"it cannot be opened (error {errno})";
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!os.FStat(fd, out int type, out _, out int statErrno)) { detail = $"it cannot be looked at (error {statErrno})"; handle.Dispose(); return null; }
            if ((type & TypeMask) != Regular) { detail = TypeName(type); handle.Dispose(); return null; }
            // The user's alone, whatever the process's umask made of the mode it was created with.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(handle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            var until = DateTime.UtcNow + AppendWait;
            while (Native.flock(fd, LOCK_EX | LOCK_NB) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if ((errno != EWOULDBLOCK_LINUX && errno != EWOULDBLOCK_DARWIN) || DateTime.UtcNow >= until)
                {
                    detail = errno is EWOULDBLOCK_LINUX or EWOULDBLOCK_DARWIN ? "another process holds it" : $"it cannot be locked (error {errno})";
                    handle.Dispose();
                    return null;
                }
                Thread.Sleep(2);
            }
            // Unbuffered, so a failed write shows at the call and nothing is left to flush on close.
            return new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static FileStream? AppendPlain(string path, ref string detail)
    {
        if (new FileInfo(path).LinkTarget is not null) { detail = "it is a link, which is not followed"; return null; }
        var until = DateTime.UtcNow + AppendWait;
        while (true)
        {
            try
            {
                // A sharing violation while another process has it open is the lock here.
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(2);
            }
        }
    }

    private abstract class Posix
    {
        /// <summary>open(2) flags for adding to a file of the game's own: read-write, append, create, no link, no blocking, no terminal.</summary>
        public abstract int AppendFlags { get; }

        /// <summary>The type bits of the file's mode and its size; false (with errno) when it cannot be looked at.</summary>
        public abstract bool Stat(string path, out int type, out long size, out int errno);

        public abstract bool FStat(int fd, out int type, out long size, out int errno);

        public abstract int OpenFlags { get; }
    }

    private const int TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000, Fifo = 0x1000, CharDevice = 0x2000, BlockDevice = 0x6000, Socket = 0xC000;
    private const int ENOENT = 2, EACCES = 13, ENOTDIR = 20;

    private static string TypeName(int type) => (type & TypeMask) switch
    {
        Directory => "a folder",
        Fifo => "a FIFO (named pipe)",
        CharDevice => "a character device",
        BlockDevice => "a block device",
        Socket => "a socket",
        _ => "not a regular file",
    };

    private static Outcome ReadUnix(string path, int maxBytes, ref byte[] bytes, ref string detail, Posix os)
    {
        // stat follows a link: a link to a level is fine, a link to /dev/zero is a device.
        if (!os.Stat(path, out int type, out long size, out int errno))
        {
            // A path through something that is no folder names nothing, like a missing one.
            bool missing = errno is ENOENT or ENOTDIR;
            detail = missing ? "it does not exist (or is a broken link)" : errno == EACCES ? "permission denied" : $"it cannot be looked at (error {errno})";
            return missing ? Outcome.NotFound : Outcome.Failed;
        }
        if ((type & TypeMask) != Regular) { detail = TypeName(type); return Outcome.NotRegular; }
        if (size > maxBytes) { detail = $"{size} bytes"; return Outcome.TooLarge; }

        int fd = Native.open(path, os.OpenFlags);
        if (fd < 0)
        {
            errno = Marshal.GetLastPInvokeError();
            detail = errno == EACCES ? "permission denied" : $"it cannot be opened (error {errno})";
            return Outcome.Failed;
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!os.FStat(fd, out type, out size, out errno)) { detail = $"it cannot be looked at (error {errno})"; return Outcome.Failed; }
        if ((type & TypeMask) != Regular) { detail = TypeName(type); return Outcome.NotRegular; }
        if (size > maxBytes) { detail = $"{size} bytes"; return Outcome.TooLarge; }
        return ReadCapped(handle, maxBytes, ref bytes, ref detail);
    }

    private static Outcome ReadPlain(string path, int maxBytes, ref byte[] bytes, ref string detail)
    {
        var info = new FileInfo(path);
        if (!info.Exists) { detail = "it does not exist"; return Outcome.NotFound; }
        if ((info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0) { detail = "not a regular file"; return Outcome.NotRegular; }
        if (info.Length > maxBytes) { detail = $"{info.Length} bytes"; return Outcome.TooLarge; }
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadCapped(handle, maxBytes, ref bytes, ref detail);
    }

    /// <summary>Reads up to one byte more than the cap, so a file that grew after the check is still caught.</summary>
    private static Outcome ReadCapped(SafeFileHandle handle, int maxBytes, ref byte[] bytes, ref string detail)
    {
        var buffer = new byte[maxBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n <= 0) break;
            total += n;
        }
        if (total > maxBytes) { detail = $"more than {maxBytes} bytes"; return Outcome.TooLarge; }
        bytes = buffer.AsSpan(0, total).ToArray();
        return Outcome.Read;
    }

    /// <summary>Linux: statx has one layout on every architecture (mode at byte 28, size at byte 40).</summary>
    private sealed class Linux : Posix
    {
        public static readonly Linux Instance = new();
        private const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000, STATX_TYPE = 0x1, STATX_SIZE = 0x200;
        private const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_NOCTTY = 0x100, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000;

        public override int OpenFlags => O_RDONLY | O_NOCTTY | O_NONBLOCK | O_CLOEXEC;

        public override int AppendFlags => O_RDWR | O_CREAT | O_APPEND | O_NOCTTY | O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC;

        public override bool Stat(string path, out int type, out long size, out int errno) =>
            Statx(AT_FDCWD, path, 0, out type, out size, out errno);

        public override bool FStat(int fd, out int type, out long size, out int errno) =>
            Statx(fd, "", AT_EMPTY_PATH, out type, out size, out errno);

        private static unsafe bool Statx(int dirfd, string path, int flags, out int type, out long size, out int errno)
        {
            byte* buf = stackalloc byte[256];
            int r = Native.statx(dirfd, path, flags, STATX_TYPE | STATX_SIZE, buf);
            errno = r == 0 ? 0 : Marshal.GetLastPInvokeError();
            type = r == 0 ? *(ushort*)(buf + 28) : 0;
            size = r == 0 ? (long)*(ulong*)(buf + 40) : 0;
            return r == 0;
        }
    }

    /// <summary>macOS (64-bit): struct stat has the mode at byte 4 and the size at byte 96.</summary>
    private sealed class Darwin : Posix
    {
        public static readonly Darwin Instance = new();
        private const int O_RDONLY = 0, O_RDWR = 2, O_NONBLOCK = 0x4, O_APPEND = 0x8, O_CREAT = 0x200, O_NOCTTY = 0x20000, O_NOFOLLOW = 0x100, O_CLOEXEC = 0x1000000;

        public override int OpenFlags => O_RDONLY | O_NOCTTY | O_NONBLOCK | O_CLOEXEC;

        public override int AppendFlags => O_RDWR | O_CREAT | O_APPEND | O_NOCTTY | O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC;

        public override unsafe bool Stat(string path, out int type, out long size, out int errno)
        {
            byte* buf = stackalloc byte[256];
            int r = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? Native.stat64(path, buf) : Native.stat(path, buf);
            return Result(r, buf, out type, out size, out errno);
        }

        public override unsafe bool FStat(int fd, out int type, out long size, out int errno)
        {
            byte* buf = stackalloc byte[256];
            int r = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? Native.fstat64(fd, buf) : Native.fstat(fd, buf);
            return Result(r, buf, out type, out size, out errno);
        }

        private static unsafe bool Result(int r, byte* buf, out int type, out long size, out int errno)
        {
            errno = r == 0 ? 0 : Marshal.GetLastPInvokeError();
            type = r == 0 ? *(ushort*)(buf + 4) : 0;
            size = r == 0 ? *(long*)(buf + 96) : 0;
            return r == 0;
        }
    }

    private static unsafe partial class Native
    {
        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int open(string path, int flags);

        // The mode is a variadic argument in C: passed as a full register, as the calling conventions of both systems read it.
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int open(string path, int flags, nint mode);

        [LibraryImport("libc", SetLastError = true)]
        public static partial int flock(int fd, int operation);

        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int statx(int dirfd, string path, int flags, int mask, byte* buffer);

        [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int stat(string path, byte* buffer);

        [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
        public static partial int fstat(int fd, byte* buffer);

        // Intel Macs keep the old layout under the plain names.
        [LibraryImport("libc", EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int stat64(string path, byte* buffer);

        [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
        public static partial int fstat64(int fd, byte* buffer);
    }
}
