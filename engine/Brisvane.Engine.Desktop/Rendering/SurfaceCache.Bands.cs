namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// What is still to be made, kept as bands of texels from frame to frame: merged as they come, cut
/// to each frame's share, and split where they wrap round the texture.
/// </summary>
internal sealed partial class SurfaceCache
{
    /// <summary>This frame's bands: what is pending, newest first, up to <paramref name="budget"/> texels (a band beyond it cut by rows).</summary>
    private void TakeShare(long budget)
    {
        while (pendingCount > 0 && budget > 0)
        {
            var r = pending[pendingCount - 1];
            long area = Area(r);
            Texels part = r;
            if (area <= budget) pendingCount--;
            else
            {
                int rows = (int)Math.Max(1, budget / (r.X1 - r.X0));
                part = r with { Y1 = r.Y0 + rows };
                pending[pendingCount - 1] = r with { Y0 = r.Y0 + rows };
                area = Area(part);
            }
            if (makingCount == making.Length) Array.Resize(ref making, makingCount * 2);
            making[makingCount++] = part;
            budget -= area;
        }
    }

    /// <summary>The texels under a rectangle of the plane (world x and y) are made again this frame.</summary>
    private void Invalidate(float x0, float y0, float x1, float y1)
    {
        if (!hasWindow) return;
        var r = new Texels((int)MathF.Floor(x0 * density) - 1, (int)MathF.Floor(y0 * density) - 1, (int)MathF.Ceiling(x1 * density) + 1, (int)MathF.Ceiling(y1 * density) + 1);
        AddPending(r);
    }

    private void AddPending(Texels r)
    {
        if (r.IsEmpty) return;
        // Merged with one it overlaps when their union is hardly larger than the two (a band and
        // the bands beside it are not: their union would be the whole window).
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < pendingCount; i++)
            {
                var o = pending[i];
                if (r.X0 > o.X1 || o.X0 > r.X1 || r.Y0 > o.Y1 || o.Y0 > r.Y1) continue;
                var u = new Texels(Math.Min(r.X0, o.X0), Math.Min(r.Y0, o.Y0), Math.Max(r.X1, o.X1), Math.Max(r.Y1, o.Y1));
                if (Area(u) > Area(r) + Area(o)) continue;
                r = u;
                pending[i] = pending[--pendingCount];
                merged = true;
                break;
            }
        }
        if (pendingCount == pending.Length) Array.Resize(ref pending, pendingCount * 2);
        pending[pendingCount++] = r;
    }

    private static long Area(Texels r) => (long)Math.Max(0, r.X1 - r.X0) * Math.Max(0, r.Y1 - r.Y0);

    /// <summary>The parts of <paramref name="all"/> outside <paramref name="kept"/> (a rectangle within it, or empty), as up to four bands.</summary>
    private void AddOutside(Texels all, Texels kept)
    {
        if (kept.IsEmpty)
        {
            AddPending(all);
            return;
        }
        AddPending(new Texels(all.X0, all.Y0, all.X1, kept.Y0));
        AddPending(new Texels(all.X0, kept.Y1, all.X1, all.Y1));
        AddPending(new Texels(all.X0, kept.Y0, kept.X0, kept.Y1));
        AddPending(new Texels(kept.X1, kept.Y0, all.X1, kept.Y1));
    }

    /// <summary>
    /// A band split where it wraps round the texture: each piece (in <paramref name="from"/>, in the
    /// endless coordinates) is a rectangle of the texture starting at <paramref name="at"/>.
    /// Returns how many (up to four).
    /// </summary>
    public int Pieces(Texels band, Span<Texels> from, Span<(int X, int Y)> at)
    {
        int n = 0;
        for (int y = band.Y0; y < band.Y1;)
        {
            int sy = Mod(y, height), h = Math.Min(band.Y1 - y, height - sy);
            for (int x = band.X0; x < band.X1;)
            {
                int sx = Mod(x, width), w = Math.Min(band.X1 - x, width - sx);
                if (n < from.Length)
                {
                    from[n] = new Texels(x, y, x + w, y + h);
                    at[n] = (sx, sy);
                    n++;
                }
                x += w;
            }
            y += h;
        }
        return n;
    }

    private static int Mod(int v, int m) => ((v % m) + m) % m;
}
