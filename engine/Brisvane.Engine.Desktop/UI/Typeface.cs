using System.Buffers.Binary;

namespace Brisvane.Engine.Desktop.UI;

/// <summary>
/// The typeface every game's texts are drawn in: DejaVu Sans and DejaVu Sans Bold, built into the
/// desktop host (their licence, Fonts/DejaVu-LICENSE.txt, allows it and ships beside every build), so text
/// looks the same on every machine whatever fonts it has.
/// </summary>
public sealed class Typeface
{
    private Typeface(string name, byte[] data)
    {
        Name = name;
        Data = data;
        Characters = CharactersOf(data);
    }

    public static Typeface Regular { get; } = Load("DejaVuSans.ttf");

    public static Typeface Bold { get; } = Load("DejaVuSans-Bold.ttf");

    public string Name { get; }

    /// <summary>The TrueType file.</summary>
    public byte[] Data { get; }

    /// <summary>The characters (of the basic multilingual plane) the typeface has a glyph for.</summary>
    public IReadOnlySet<int> Characters { get; }

    private static Typeface Load(string file)
    {
        using var stream = typeof(Typeface).Assembly.GetManifestResourceStream("Brisvane.Engine.Desktop.Fonts." + file)
                           ?? throw new InvalidOperationException($"the typeface {file} is not built into the desktop host");
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return new Typeface(file, data);
    }

    /// <summary>
    /// Reads the file's character map (the Unicode table in segment form, which every TrueType
    /// font has): the characters with a glyph. Asking the rasteriser for one without a glyph gives
    /// an empty cell, so only these are asked for and the rest are drawn as the fallback.
    /// </summary>
    public static HashSet<int> CharactersOf(ReadOnlySpan<byte> ttf)
    {
        var found = new HashSet<int>();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            var record = ttf.Slice(12 + 16 * i, 16);
            if (record[..4].SequenceEqual("cmap"u8)) cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        }
        if (cmap < 0) return found;

        int subtables = BinaryPrimitives.ReadUInt16BigEndian(ttf[(cmap + 2)..]);
        for (int i = 0; i < subtables; i++)
        {
            var record = ttf[(cmap + 4 + 8 * i)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            bool unicode = platform == 0 || (platform == 3 && encoding == 1);
            if (!unicode || BinaryPrimitives.ReadUInt16BigEndian(ttf[offset..]) != 4) continue;

            int segments = BinaryPrimitives.ReadUInt16BigEndian(ttf[(offset + 6)..]) / 2;
            int ends = offset + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(ttf[(ends + 2 * s)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(ttf[(starts + 2 * s)..]);
                int delta = BinaryPrimitives.ReadInt16BigEndian(ttf[(deltas + 2 * s)..]);
                int rangeAt = ranges + 2 * s;
                int range = BinaryPrimitives.ReadUInt16BigEndian(ttf[rangeAt..]);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (range == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        int at = rangeAt + range + 2 * (c - start);
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(ttf[at..]);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) found.Add(c);
                }
            }
            break;
        }
        return found;
    }
}
