using System.Numerics;
using System.Runtime.InteropServices;

namespace Brisvane.Engine.Desktop.Platform;

// X11: the mouse button's presses and releases, from XInput 2's raw events on a connection of our own.
internal sealed unsafe partial class X11Platform
{
    private const int GenericEvent = 35, XiRawButtonPress = 15, XiRawButtonRelease = 16, XiAllMasterDevices = 1;

    public IPointerCapture? CapturePointer(nint windowHandle, out string why)
    {
        // Only one client may select button presses on a window, and the window library is it; a
        // second connection may still listen to the raw button events of the whole display
        // (XInput 2, on the root window), which every client can have and which XTEST's fake
        // clicks (xdotool) produce too. Raw events carry no window or position: the pointer is
        // asked where it is in our window when the frame takes them, and a press counts only
        // inside the window.
        why = "";
        nint d = Side();
        if (d == 0) { why = "no second connection to the display"; return null; }
        if (!NativeLibrary.TryLoad("libXi.so.6", out nint xi)) { why = "libXi.so.6 is not installed (libxi6)"; return null; }
        try
        {
            return RawButtons.Start(d, xi, out why);
        }
        catch (EntryPointNotFoundException ex)
        {
            why = ex.Message;
            return null;
        }
    }

    private sealed class RawButtons : IPointerCapture
    {
        private readonly nint d;
        private readonly int opcode;
        private readonly delegate* unmanaged<nint, XGenericEventCookie*, int> getEventData;
        private readonly delegate* unmanaged<nint, XGenericEventCookie*, void> freeEventData;
        private ulong window;
        private bool ours; // a press we counted is down
        private int lookups;

        private RawButtons(nint d, int opcode, nint xi)
        {
            this.d = d;
            this.opcode = opcode;
            getEventData = (delegate* unmanaged<nint, XGenericEventCookie*, int>)X.Export(x11, "XGetEventData");
            freeEventData = (delegate* unmanaged<nint, XGenericEventCookie*, void>)X.Export(x11, "XFreeEventData");
        }

        public string How => "XInput 2 raw button events";

        public static RawButtons? Start(nint d, nint xi, out string why)
        {
            why = "";
            int opcode, ev, err;
            if (X.QueryExtension(d, "XInputExtension", &opcode, &ev, &err) == 0) { why = "the X server has no XInput extension"; return null; }
            var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)X.Export(xi, "XIQueryVersion");
            var select = (delegate* unmanaged<nint, ulong, XIEventMask*, int, int>)X.Export(xi, "XISelectEvents");
            // 2.1 or later: only then are raw events sent while another client holds a grab, and a
            // press is one (the window library's window gets the button until its release).
            int major = 2, minor = 2;
            if (queryVersion(d, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                why = $"the X server's XInput is version {major}.{minor}; 2.1 is needed";
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
            select(d, X.DefaultRootWindow(d), &mask, 1);
            X.Flush(d);
            return new RawButtons(d, opcode, xi);
        }

        public int Take(Span<CapturedButton> into)
        {
            int n = 0;
            XEvent e;
            while (X.Pending(d) > 0)
            {
                X.NextEvent(d, &e);
                var cookie = (XGenericEventCookie*)&e;
                if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != opcode || getEventData(d, cookie) == 0) continue;
                var raw = (XIRawEvent*)cookie->Data;
                if (raw->Detail == 1 && cookie->Header.EvType is XiRawButtonPress or XiRawButtonRelease && n < into.Length)
                    into[n++] = new CapturedButton(cookie->Header.EvType == XiRawButtonPress, default, false, raw->Time / 1000.0);
                freeEventData(d, cookie);
            }
            return n == 0 ? 0 : Place(into[..n]);
        }

        // Where the pointer is in our window; presses outside it are not ours, nor the releases of those.
        private int Place(Span<CapturedButton> edges)
        {
            if (window == 0 && lookups++ < 600) window = OurWindow(d);
            ulong root, child;
            int rx, ry, wx = 0, wy = 0;
            uint buttons;
            bool placed = window != 0 && X.QueryPointer(d, window, &root, &child, &rx, &ry, &wx, &wy, &buttons) != 0;
            var (w, h) = placed ? Size(d, window) : (0, 0);
            bool inside = placed && wx >= 0 && wy >= 0 && wx < w && wy < h;
            int kept = 0;
            foreach (var b in edges)
            {
                if (b.Down ? ours || !inside : !ours) continue;
                ours = b.Down;
                edges[kept++] = b with { WindowPosition = new Vector2(wx, wy), HasPosition = placed };
            }
            return kept;
        }

        public void Dispose() { }
    }

    /// <summary>What every event of an extension starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEvent
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEvent Header;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public XGenericEvent Header;
        public ulong Time;
        public int DeviceId, SourceId, Detail, Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
