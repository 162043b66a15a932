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

    private sealed class Shelf
    {
        public int Y, Height, End;
        public readonly List<(int X, int Width)> Free = new();
    }

    private readonly List<Shelf> shelves = new();
    private readonly List<Shelf> spare = new();
    private int top;

    public AtlasPacker(int size) => Size = size;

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
