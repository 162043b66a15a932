using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// Counts the left mouse button's presses and releases as the window system delivers them, so a
/// press and release that arrive between two frames (a quick click, a touchpad tap) are not lost:
/// the window library only keeps the button's state at the frame, in which such a click never
/// shows. It chains itself in front of the window library's own mouse-button handler, found in
/// the native library's symbol table; where that cannot be done (another platform, a stripped
/// build) <see cref="Installed"/> is false and the button's state is read per frame as before.
/// </summary>
internal sealed unsafe class MouseButtonEdges
{
    private static MouseButtonEdges? active;

    private delegate* unmanaged<nint, int, int, int, void> previous;
    private int edges;

    private MouseButtonEdges() { }

    public bool Installed { get; private set; }

    /// <summary>Presses and releases of the left button since the last call.</summary>
    public int TakeEdges()
    {
        int n = edges;
        edges = 0;
        return n;
    }

    /// <summary>Hooks the current window (call after the window opened, on its thread).</summary>
    public static MouseButtonEdges Install()
    {
        var hook = new MouseButtonEdges();
        try
        {
            if (OperatingSystem.IsLinux() && NativeSymbols.TryFind(out nint setCallback, out nint currentContext))
            {
                var getContext = (delegate* unmanaged<nint>)currentContext;
                nint window = getContext();
                if (window != 0)
                {
                    var set = (delegate* unmanaged<nint, nint, nint>)setCallback;
                    active = hook;
                    hook.previous = (delegate* unmanaged<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
                    hook.Installed = true;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"Quick clicks may be missed: the mouse-button hook could not be set ({ex.Message}).");
        }
        return hook;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        var hook = active;
        if (hook is null) return;
        if (button == 0 && action is 0 or 1) hook.edges++;
        if (hook.previous != null) hook.previous(window, button, action, mods);
    }

    /// <summary>Finds the window library's functions inside the native library by its ELF symbol table.</summary>
    private static class NativeSymbols
    {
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

        public static bool TryFind(out nint setMouseButtonCallback, out nint getCurrentContext)
        {
            setMouseButtonCallback = getCurrentContext = 0;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out nint anchor)) return false;
            if (DlAddr(anchor, out var info) == 0 || info.FileName == 0) return false;
            string? file = Marshal.PtrToStringUTF8(info.FileName);
            if (string.IsNullOrEmpty(file) || !File.Exists(file)) return false;

            var wanted = new Dictionary<string, ulong>(StringComparer.Ordinal)
            {
                ["InitWindow"] = 0, ["glfwSetMouseButtonCallback"] = 0, ["glfwGetCurrentContext"] = 0,
            };
            if (!ReadSymbols(File.ReadAllBytes(file), wanted)) return false;
            // The exported anchor must sit where the table says, or the table is not this library's.
            if (info.FileBase + (nint)wanted["InitWindow"] != anchor) return false;
            setMouseButtonCallback = info.FileBase + (nint)wanted["glfwSetMouseButtonCallback"];
            getCurrentContext = info.FileBase + (nint)wanted["glfwGetCurrentContext"];
            return true;
        }

        // ELF64 little-endian: section headers -> SHT_SYMTAB and its string table -> named functions.
        private static bool ReadSymbols(byte[] elf, Dictionary<string, ulong> wanted)
        {
            if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
                return false;
            var span = elf.AsSpan();
            long shoff = BitConverter.ToInt64(span[0x28..]);
            int shentsize = BitConverter.ToUInt16(span[0x3A..]);
            int shnum = BitConverter.ToUInt16(span[0x3C..]);
            if (shoff <= 0 || shentsize < 64 || shoff + (long)shnum * shentsize > elf.Length) return false;
            int found = 0;
            for (int i = 0; i < shnum; i++)
            {
                var sh = span.Slice((int)(shoff + (long)i * shentsize), 64);
                if (BitConverter.ToUInt32(sh[4..]) != 2) continue; // SHT_SYMTAB
                long off = BitConverter.ToInt64(sh[0x18..]);
                long size = BitConverter.ToInt64(sh[0x20..]);
                int link = (int)BitConverter.ToUInt32(sh[0x28..]);
                long entsize = BitConverter.ToInt64(sh[0x38..]);
                if (link >= shnum || entsize < 24 || off < 0 || off + size > elf.Length) return false;
                var strSh = span.Slice((int)(shoff + (long)link * shentsize), 64);
                long strOff = BitConverter.ToInt64(strSh[0x18..]);
                long strSize = BitConverter.ToInt64(strSh[0x20..]);
                if (strOff < 0 || strOff + strSize > elf.Length) return false;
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
                    if (wanted.TryGetValue(name, out ulong v) && v == 0)
                    {
                        wanted[name] = BitConverter.ToUInt64(sym[8..]);
                        found++;
                    }
                }
            }
            return found == wanted.Count;
        }
    }
}
