using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// Functions of the window library that the native library links in but does not export (the
/// mouse-button handler, the monitors' work areas), found by name in its ELF symbol table. Each
/// lookup is checked against an exported function, so a table that is not this library's is never
/// used. Linux only; elsewhere, or in a stripped build, every lookup is null and callers fall back.
/// </summary>
internal static class WindowLibrarySymbols
{
    private static readonly Lazy<Dictionary<string, nint>?> Table = new(Load);

    private static readonly string[] Wanted =
    {
        "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "glfwGetMonitors", "glfwGetMonitorWorkarea", "glfwGetWindowFrameSize",
    };

    /// <summary>The address of a function, or null when it cannot be found.</summary>
    public static nint? Find(string name) => Table.Value is { } t && t.TryGetValue(name, out nint a) ? a : null;

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(nint address, out DlInfo info);

    private static Dictionary<string, nint>? Load()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out nint anchor)) return null;
            if (DlAddr(anchor, out var info) == 0 || info.FileName == 0) return null;
            string? file = Marshal.PtrToStringUTF8(info.FileName);
            if (string.IsNullOrEmpty(file) || !File.Exists(file)) return null;

            var offsets = new Dictionary<string, ulong>(StringComparer.Ordinal) { ["InitWindow"] = 0 };
            foreach (var w in Wanted) offsets[w] = 0;
            ReadSymbols(File.ReadAllBytes(file), offsets);
            // The exported anchor must sit where the table says, or the table is not this library's.
            if (offsets["InitWindow"] == 0 || info.FileBase + (nint)offsets["InitWindow"] != anchor) return null;
            var found = new Dictionary<string, nint>(StringComparer.Ordinal);
            foreach (var w in Wanted)
                if (offsets[w] != 0) found[w] = info.FileBase + (nint)offsets[w];
            return found;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    // ELF64 little-endian: section headers -> SHT_SYMTAB and its string table -> named functions.
    private static void ReadSymbols(byte[] elf, Dictionary<string, ulong> wanted)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return;
        var span = elf.AsSpan();
        long shoff = BitConverter.ToInt64(span[0x28..]);
        int shentsize = BitConverter.ToUInt16(span[0x3A..]);
        int shnum = BitConverter.ToUInt16(span[0x3C..]);
        if (shoff <= 0 || shentsize < 64 || shoff + (long)shnum * shentsize > elf.Length) return;
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice((int)(shoff + (long)i * shentsize), 64);
            if (BitConverter.ToUInt32(sh[4..]) != 2) continue; // SHT_SYMTAB
            long off = BitConverter.ToInt64(sh[0x18..]);
            long size = BitConverter.ToInt64(sh[0x20..]);
            int link = (int)BitConverter.ToUInt32(sh[0x28..]);
            long entsize = BitConverter.ToInt64(sh[0x38..]);
            if (link >= shnum || entsize < 24 || off < 0 || off + size > elf.Length) return;
            var strSh = span.Slice((int)(shoff + (long)link * shentsize), 64);
            long strOff = BitConverter.ToInt64(strSh[0x18..]);
            long strSize = BitConverter.ToInt64(strSh[0x20..]);
            if (strOff < 0 || strOff + strSize > elf.Length) return;
            var strings = span.Slice((int)strOff, (int)strSize);
            for (long e = off; e + 24 <= off + size; e += entsize)
            {
                var sym = span.Slice((int)e, 24);
                if ((sym[4] & 0xf) != 2) continue; // STT_FUNC
                int nameAt = (int)BitConverter.ToUInt32(sym);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                if (wanted.TryGetValue(name, out ulong v) && v == 0) wanted[name] = BitConverter.ToUInt64(sym[8..]);
            }
        }
    }
}
