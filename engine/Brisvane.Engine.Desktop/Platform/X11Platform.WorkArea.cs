using System.Numerics;

namespace Brisvane.Engine.Desktop.Platform;

// X11: the part of the monitor a window may use, from the window manager's properties.
internal sealed unsafe partial class X11Platform
{
    private const ulong XaCardinal = 6;

    public bool TryGetWorkArea(nint windowHandle, Vector2 monitorPosition, Vector2 monitorSize, out (int X, int Y, int Width, int Height) area)
    {
        area = default;
        nint d = Side();
        if (d == 0) return false;
        ulong root = X.DefaultRootWindow(d);
        // The window manager's work area of the first desktop, clipped to this monitor.
        if (!Cardinals(d, root, "_NET_WORKAREA", 4, out var wa)) return false;
        int mx = (int)monitorPosition.X, my = (int)monitorPosition.Y, mw = (int)monitorSize.X, mh = (int)monitorSize.Y;
        int x0 = Math.Max(mx, (int)wa[0]), y0 = Math.Max(my, (int)wa[1]);
        int x1 = Math.Min(mx + mw, (int)(wa[0] + wa[2])), y1 = Math.Min(my + mh, (int)(wa[1] + wa[3]));
        if (x1 <= x0 || y1 <= y0) return false;
        // Less the frame the window manager puts around our window: left, right, top, bottom.
        long l = 0, r = 0, t = 0, b = 0;
        ulong window = OurWindow(d);
        if (window != 0 && Cardinals(d, window, "_NET_FRAME_EXTENTS", 4, out var fe)) (l, r, t, b) = (fe[0], fe[1], fe[2], fe[3]);
        area = (x0 + (int)l, y0 + (int)t, Math.Max(0, x1 - x0 - (int)(l + r)), Math.Max(0, y1 - y0 - (int)(t + b)));
        return true;
    }

    private static bool Cardinals(nint d, ulong window, string property, int count, out long[] values)
    {
        values = Array.Empty<long>();
        ulong atom = X.InternAtom(d, property, 1);
        if (atom == 0) return false;
        ulong type, items, after;
        int format;
        byte* data = null;
        if (X.GetWindowProperty(d, window, atom, 0, count, 0, XaCardinal, &type, &format, &items, &after, &data) != 0 || data == null) return false;
        try
        {
            if (format != 32 || (int)items < count) return false;
            values = new long[count];
            for (int i = 0; i < count; i++) values[i] = ((long*)data)[i]; // 32-bit items come as longs
            return true;
        }
        finally { X.Free((nint)data); }
    }

    /// <summary>The window the window library made for this process (it marks it with our process id), 0 if not found yet.</summary>
    private static ulong OurWindow(nint d)
    {
        ulong atom = X.InternAtom(d, "_NET_WM_PID", 1);
        return atom == 0 ? 0 : Find(d, X.DefaultRootWindow(d), atom, Environment.ProcessId, 0);
    }

    private static ulong Find(nint d, ulong parent, ulong pidAtom, long pid, int depth)
    {
        ulong root, up;
        ulong* children = null;
        uint n = 0;
        if (X.QueryTree(d, parent, &root, &up, &children, &n) == 0 || children == null) return 0;
        try
        {
            for (uint i = 0; i < n; i++)
                if (Cardinals(d, children[i], "_NET_WM_PID", 1, out var p) && p[0] == pid && Size(d, children[i]).W > 1) return children[i];
            // A window manager reparents the window into its frame: one level down is enough.
            if (depth == 0)
                for (uint i = 0; i < n; i++)
                    if (Find(d, children[i], pidAtom, pid, 1) is var w and not 0) return w;
            return 0;
        }
        finally { X.Free((nint)children); }
    }

    private static (int W, int H) Size(nint d, ulong window)
    {
        ulong root;
        int x, y;
        uint w, h, border, depth;
        return X.GetGeometry(d, window, &root, &x, &y, &w, &h, &border, &depth) != 0 ? ((int)w, (int)h) : (0, 0);
    }
}
