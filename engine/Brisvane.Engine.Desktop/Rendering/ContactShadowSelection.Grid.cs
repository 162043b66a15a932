using System.Numerics;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// The screen grid over a big receiver: the tiles, each listing the casters that can land on it,
/// and the few rectangles round the tiles that list any (where the shadowed build is needed).
/// </summary>
internal sealed partial class ContactShadowSelection
{
    /// <summary>Per tile of the last grid, row by row from the bottom: where its list starts in <see cref="TileList"/> and how long it is.</summary>
    public int[] TileRanges { get; } = new int[MaxTiles * 2];

    /// <summary>The tiles' lists of occluders (indices into <see cref="Packed"/>, nearest first).</summary>
    public int[] TileList { get; } = new int[MaxListed];

    /// <summary>Entries used in <see cref="TileList"/>.</summary>
    public int Listed { get; private set; }

    /// <summary>The last grid: its lower-left corner and tile size in viewport pixels, and its columns and rows.</summary>
    public float GridX { get; private set; }
    public float GridY { get; private set; }
    public float TileWidth { get; private set; }
    public float TileHeight { get; private set; }
    public int Columns { get; private set; }
    public int Rows { get; private set; }

    /// <summary>
    /// Rectangles of the last grid (viewport pixels, y up: x, y, width, height) that together cover
    /// every tile listing an occluder, at most <see cref="MaxRegions"/>: only there does a receiver
    /// need the shadowed build; elsewhere the plain one shows the same.
    /// </summary>
    public int[] Regions { get; } = new int[MaxRegions * 4];

    /// <summary>Rectangles used in <see cref="Regions"/>.</summary>
    public int RegionCount { get; private set; }

    /// <summary>Pixels of the last grid outside its regions: what drawing only the regions with shadows saves.</summary>
    public int PixelsOutsideRegions { get; private set; }

    // Scratch for the regions: a component label per tile, a flood-fill stack, boxes in tiles (x0, y0, x1, y1 inclusive).
    private readonly int[] tileLabel = new int[MaxTiles];
    private readonly int[] fill = new int[MaxTiles];
    private readonly int[] boxes = new int[MaxTiles * 4];

    /// <summary>
    /// The regions of the last grid made again over only the tiles that list a caster whose shadow
    /// is not cached (one that moves): where a cached face still needs the shadowed build. The tile
    /// lists stay as they are, so the shadows of what stands still are drawn there too.
    /// </summary>
    public void MovingRegions()
    {
        RegionCount = 0;
        PixelsOutsideRegions = 0;
        if (Columns == 0) return;
        // The grid laid again over where the moving ones land alone: its tiles are smaller there,
        // and so are the regions (laid over all of them, a climber's took half the view).
        float ux0 = float.MaxValue, uy0 = float.MaxValue, ux1 = float.MinValue, uy1 = float.MinValue;
        for (int k = 0; k < gridCount; k++)
        {
            ref var o = ref onReceiver[k];
            if (o.Baked) continue;
            ux0 = MathF.Min(ux0, o.MinX);
            uy0 = MathF.Min(uy0, o.MinY);
            ux1 = MathF.Max(ux1, o.MaxX);
            uy1 = MathF.Max(uy1, o.MaxY);
        }
        if (ux1 < ux0 || !LayGrid(ux0, uy0, ux1, uy1, gridCount)) return;
        BuildRegions(movingOnly: true);
    }

    private int BuildGrid()
    {
        Columns = Rows = 0;
        RegionCount = 0;
        PixelsOutsideRegions = 0;
        // Up to the shader's limit, nearest first, of those that land on the receiver at all.
        int n = 0;
        float ux0 = float.MaxValue, uy0 = float.MaxValue, ux1 = float.MinValue, uy1 = float.MinValue;
        for (int i = 0; i < occluderCount && n < MaxOccluders; i++)
        {
            ref var o = ref onReceiver[i];
            if (o.MaxX < o.MinX || o.MaxX < 0f || o.MinX > vw || o.MaxY < 0f || o.MinY > vh) continue;
            if (n != i) onReceiver[n] = o;
            Pack(n, o);
            ux0 = MathF.Min(ux0, o.MinX);
            uy0 = MathF.Min(uy0, o.MinY);
            ux1 = MathF.Max(ux1, o.MaxX);
            uy1 = MathF.Max(uy1, o.MaxY);
            n++;
        }
        gridCount = n;
        if (n == 0 || !LayGrid(ux0, uy0, ux1, uy1, n)) return 0;
        BuildRegions();
        return n;
    }

    private int gridCount;

    /// <summary>
    /// The tiles over this rectangle (viewport pixels), each listing the occluders of the grid
    /// whose rectangle touches it; false when it is empty on the view.
    /// </summary>
    private bool LayGrid(float ux0, float uy0, float ux1, float uy1, int n)
    {
        Columns = Rows = 0;
        float x0 = MathF.Floor(Math.Clamp(ux0, 0f, vw)), x1 = MathF.Ceiling(Math.Clamp(ux1, 0f, vw));
        float y0 = MathF.Floor(Math.Clamp(uy0, 0f, vh)), y1 = MathF.Ceiling(Math.Clamp(uy1, 0f, vh));
        if (x1 <= x0 || y1 <= y0) return false;
        int cols = Math.Clamp((int)MathF.Ceiling((x1 - x0) / MinTileSize), 1, MaxTileColumns);
        int rows = Math.Clamp((int)MathF.Ceiling((y1 - y0) / MinTileSize), 1, MaxTileRows);
        float tw = (x1 - x0) / cols, th = (y1 - y0) / rows;
        GridX = x0;
        GridY = y0;
        TileWidth = tw;
        TileHeight = th;
        Columns = cols;
        Rows = rows;
        // Each tile lists the occluders whose rectangle touches it, nearest first.
        int listed = 0;
        for (int ty = 0; ty < rows; ty++)
        {
            float ay = y0 + ty * th, by = ay + th;
            for (int tx = 0; tx < cols; tx++)
            {
                float ax = x0 + tx * tw, bx = ax + tw;
                int t = (ty * cols + tx) * 2, start = listed;
                for (int k = 0; k < n && listed < MaxListed; k++)
                {
                    ref var o = ref onReceiver[k];
                    if (o.MaxX < ax || o.MinX > bx || o.MaxY < ay || o.MinY > by) continue;
                    TileList[listed++] = k;
                }
                TileRanges[t] = start;
                TileRanges[t + 1] = listed - start;
            }
        }
        Listed = listed;
        return true;
    }

    /// <summary>
    /// Boxes round the groups of touching tiles that list an occluder, boxes that overlap made one,
    /// then the two whose union adds the least area joined until at most <see cref="MaxRegions"/> are left.
    /// </summary>
    private void BuildRegions(bool movingOnly = false)
    {
        int cols = Columns, rows = Rows, count = 0;
        Array.Fill(tileLabel, -1, 0, cols * rows);
        for (int t = 0; t < cols * rows; t++)
            if (TileRanges[t * 2 + 1] == 0 || (movingOnly && !ListsMoving(t))) tileLabel[t] = int.MaxValue; // not in any region
        for (int start = 0; start < cols * rows; start++)
        {
            if (tileLabel[start] >= 0) continue;
            int x0 = cols, y0 = rows, x1 = -1, y1 = -1, top = 0;
            fill[top++] = start;
            tileLabel[start] = count;
            while (top > 0)
            {
                int t = fill[--top], tx = t % cols, ty = t / cols;
                x0 = Math.Min(x0, tx); x1 = Math.Max(x1, tx);
                y0 = Math.Min(y0, ty); y1 = Math.Max(y1, ty);
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = tx + dx, ny = ty + dy;
                        if (nx < 0 || ny < 0 || nx >= cols || ny >= rows) continue;
                        int u = ny * cols + nx;
                        if (tileLabel[u] >= 0) continue;
                        tileLabel[u] = count;
                        fill[top++] = u;
                    }
            }
            boxes[count * 4] = x0; boxes[count * 4 + 1] = y0; boxes[count * 4 + 2] = x1; boxes[count * 4 + 3] = y1;
            count++;
        }
        JoinOverlaps(ref count);
        while (count > MaxRegions)
        {
            int bestA = 0, bestB = 1, best = int.MaxValue;
            for (int a = 0; a < count; a++)
                for (int b = a + 1; b < count; b++)
                {
                    int growth = UnionArea(a, b) - Area(a) - Area(b);
                    if (growth < best) { best = growth; bestA = a; bestB = b; }
                }
            Join(bestA, bestB, ref count);
            JoinOverlaps(ref count);
        }
        for (int k = 0; k < count; k++)
        {
            float ax = GridX + boxes[k * 4] * TileWidth, ay = GridY + boxes[k * 4 + 1] * TileHeight;
            float bx = GridX + (boxes[k * 4 + 2] + 1) * TileWidth, by = GridY + (boxes[k * 4 + 3] + 1) * TileHeight;
            int x = (int)MathF.Floor(ax), y = (int)MathF.Floor(ay);
            Regions[k * 4] = x;
            Regions[k * 4 + 1] = y;
            Regions[k * 4 + 2] = (int)MathF.Ceiling(bx) - x;
            Regions[k * 4 + 3] = (int)MathF.Ceiling(by) - y;
        }
        RegionCount = count;
        int inside = 0;
        for (int k = 0; k < count; k++) inside += Regions[k * 4 + 2] * Regions[k * 4 + 3];
        PixelsOutsideRegions = Math.Max((int)(cols * TileWidth * rows * TileHeight) - inside, 0);
    }

    private bool ListsMoving(int tile)
    {
        int start = TileRanges[tile * 2], n = TileRanges[tile * 2 + 1];
        for (int k = 0; k < n; k++)
            if (!onReceiver[TileList[start + k]].Baked) return true;
        return false;
    }

    /// <summary>Boxes that overlap become one, until none do (a join can make a box overlap another).</summary>
    private void JoinOverlaps(ref int count)
    {
        for (bool joined = true; joined;)
        {
            joined = false;
            for (int a = 0; a < count && !joined; a++)
                for (int b = a + 1; b < count && !joined; b++)
                    if (Overlap(a, b))
                    {
                        Join(a, b, ref count);
                        joined = true;
                    }
        }
    }

    private bool Overlap(int a, int b) =>
        boxes[a * 4] <= boxes[b * 4 + 2] && boxes[b * 4] <= boxes[a * 4 + 2] &&
        boxes[a * 4 + 1] <= boxes[b * 4 + 3] && boxes[b * 4 + 1] <= boxes[a * 4 + 3];

    private int Area(int a) => (boxes[a * 4 + 2] - boxes[a * 4] + 1) * (boxes[a * 4 + 3] - boxes[a * 4 + 1] + 1);

    private int UnionArea(int a, int b) =>
        (Math.Max(boxes[a * 4 + 2], boxes[b * 4 + 2]) - Math.Min(boxes[a * 4], boxes[b * 4]) + 1) *
        (Math.Max(boxes[a * 4 + 3], boxes[b * 4 + 3]) - Math.Min(boxes[a * 4 + 1], boxes[b * 4 + 1]) + 1);

    /// <summary>Box b goes into box a; the last box takes b's place.</summary>
    private void Join(int a, int b, ref int count)
    {
        boxes[a * 4] = Math.Min(boxes[a * 4], boxes[b * 4]);
        boxes[a * 4 + 1] = Math.Min(boxes[a * 4 + 1], boxes[b * 4 + 1]);
        boxes[a * 4 + 2] = Math.Max(boxes[a * 4 + 2], boxes[b * 4 + 2]);
        boxes[a * 4 + 3] = Math.Max(boxes[a * 4 + 3], boxes[b * 4 + 3]);
        count--;
        if (b != count) Array.Copy(boxes, count * 4, boxes, b * 4, 4);
    }
}
