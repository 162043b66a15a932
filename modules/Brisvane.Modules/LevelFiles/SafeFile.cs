using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brisvane.Modules;

/// <summary>
/// Reads a small file only if it is a regular file, without ever blocking: the type is checked
/// before the file is opened (a FIFO is never opened, a device never read), the file is opened
/// non-blocking and checked again through the open handle (it may have been swapped in between),
/// and at most a given number of bytes are read. A link is followed: a link to a level is a level,
/// a link to /dev/zero is a device. Level files and saves are read this way.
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

    private abstract class Posix
    {
        /// <summary>The type bits of the file's mode and its size; false (with errno) when it cannot be looked at.</summary>
        public abstract bool Stat(string path, out int type, out long size, out int errno);

        public abstract bool FStat(int fd, out int type, out long size, out int errno);

        public abstract int OpenFlags { get; }
    }

    private const int TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000, Fifo = 0x1000, CharDevice = 0x2000, BlockDevice = 0x6000, Socket = 0xC000;
    private const int ENOENT = 2, EACCES = 13;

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
            detail = errno == ENOENT ? "it does not exist (or is a broken link)" : errno == EACCES ? "permission denied" : $"it cannot be looked at (error {errno})";
            return errno == ENOENT ? Outcome.NotFound : Outcome.Failed;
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
        private const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;

        public override int OpenFlags => O_RDONLY | O_NOCTTY | O_NONBLOCK | O_CLOEXEC;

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
        private const int O_RDONLY = 0, O_NONBLOCK = 0x4, O_NOCTTY = 0x20000, O_CLOEXEC = 0x1000000;

        public override int OpenFlags => O_RDONLY | O_NOCTTY | O_NONBLOCK | O_CLOEXEC;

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
