namespace Brisvane.Engine.Desktop.UI;

/// <summary>
/// Places rectangles in a square atlas on shelves (rows of similar height, filled left to right)
/// and takes them back: a freed span is reused by a later rectangle of its shelf's height class,
/// and spans freed side by side join up. Nothing is allocated once the shelves exist.
/// </summary>
internal sealed class AtlasPacker
{
    private const int Quantum = 8;

    public readonly record struct Slot(int X, int Y, int Width, int Height, int Shelf);

    // Room for the spans a shelf's freed pictures leave, so freeing allocates nothing (more only when very fragmented).
    private const int FreeRoom = 32;

    private sealed class Shelf
    {
        public int Y, Height, End;
        public readonly List<(int X, int Width)> Free = new(FreeRoom);
    }

    private readonly List<Shelf> shelves;
    private readonly List<Shelf> spare;
    private int top;

    /// <summary>Makes every shelf the atlas can hold up front (one a height quantum), so placing and freeing allocate nothing.</summary>
    public AtlasPacker(int size)
    {
        Size = size;
        int most = Math.Max(1, (size + Quantum - 1) / Quantum);
        shelves = new List<Shelf>(most);
        spare = new List<Shelf>(most);
        for (int i = 0; i < most; i++) spare.Add(new Shelf());
    }

    public int Size { get; }

    /// <summary>Rows of the atlas given to shelves so far.</summary>
    public int UsedHeight => top;

    public bool TryAllocate(int width, int height, out Slot slot)
    {
        slot = default;
        if (width <= 0 || height <= 0 || width > Size || height > Size) return false;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            // Only shelves close to the height, so short labels do not waste tall rows.
            if (s.Height < height || s.Height > Math.Max(height + height / 2, height + Quantum)) continue;
            for (int f = 0; f < s.Free.Count; f++)
            {
                var (x, w) = s.Free[f];
                if (w < width) continue;
                if (w == width) s.Free.RemoveAt(f);
                else s.Free[f] = (x + width, w - width);
                slot = new Slot(x, s.Y, width, height, i);
                return true;
            }
            if (s.End + width <= Size)
            {
                slot = new Slot(s.End, s.Y, width, height, i);
                s.End += width;
                return true;
            }
        }
        int rows = (height + Quantum - 1) / Quantum * Quantum;
        if (top + rows > Size)
        {
            if (top + height > Size) return false;
            rows = Size - top;
        }
        Shelf shelf;
        if (spare.Count > 0)
        {
            shelf = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else shelf = new Shelf();
        shelf.Y = top;
        shelf.Height = rows;
        shelf.End = width;
        shelf.Free.Clear();
        top += rows;
        shelves.Add(shelf);
        slot = new Slot(0, shelf.Y, width, height, shelves.Count - 1);
        return true;
    }

    public void Free(Slot slot)
    {
        if ((uint)slot.Shelf >= (uint)shelves.Count) return;
        var s = shelves[slot.Shelf];
        int x = slot.X, w = slot.Width;
        // Join the spans on either side.
        for (int f = s.Free.Count - 1; f >= 0; f--)
        {
            var (fx, fw) = s.Free[f];
            if (fx + fw == x || x + w == fx)
            {
                x = Math.Min(x, fx);
                w += fw;
                s.Free.RemoveAt(f);
            }
        }
        if (x + w == s.End) s.End = x;
        else s.Free.Add((x, w));
    }

    /// <summary>Takes every rectangle back at once.</summary>
    public void Clear()
    {
        spare.AddRange(shelves);
        shelves.Clear();
        top = 0;
    }
}
