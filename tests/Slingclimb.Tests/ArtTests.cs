/*
 * Checks the game's painted pictures pixel by pixel, and its name list line by line. Most tests
 * read the pictures kept by GameArt; one paints them a second time and compares the two. The
 * theory tables hold functions instead of textures, so a picture is fetched only when its case
 * runs. Tests that watch the log add a sink before the work and remove it in a finally block,
 * because the log is static and would otherwise keep the sink after a failure.
 */
using System.Security.Cryptography;
using Brisvane.Engine;
using Slingclimb.Art;

namespace Slingclimb.Tests;

public class ArtTests
{
    /// <summary>
    /// Indexes into the flag sheet. The largest is 185, so the sheet must hold at least 186 flags.
    /// </summary>
    private static readonly int[] RivalFlagNumbers = [6, 8, 9, 16, 23, 31, 42, 47, 60, 61, 65, 67, 81, 83, 140, 143, 162, 167, 168, 184, 185];

    [Fact]
    public async Task EveryAssetPaintsWithoutFallingBack()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // Painting is awaited with the sink already listening, so an error logged by any
            // painter counts in the check after the loop.
            await GameArt.Prewarm();
            foreach (var (name, texture) in GameArt.AllTextures())
                Assert.True(texture.Width >= 64 && texture.Name != "Missing", $"{name} fell back to a stand-in");
            Assert.Equal(0, sink.Count(LogSeverity.Error));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void FlagSheet_HoldsDistinctPaddedFlagsForEveryNumberTheRivalUses()
    {
        var sheet = GameArt.Flags;
        Assert.True(sheet.Count >= 186);
        Assert.True(sheet.Texture.Width <= 2048);

        var hashes = new Dictionary<string, int>();
        for (int i = 0; i < sheet.Count; i++)
        {
            var rect = sheet.Get(i)!.Rect;
            // Flags are three wide to two high, with a little room for rounding to whole pixels.
            Assert.InRange(rect.Width / rect.Height, 1.45f, 1.55f);
            // Leaves at least one pixel between each flag and the sheet's border, which also keeps
            // the row read at Y - 1 below inside the texture.
            Assert.True(rect.X >= 1 && rect.Y >= 1 && rect.XMax <= sheet.Texture.Width - 1 && rect.YMax <= sheet.Texture.Height - 1);
            // The pixel row just outside each picture is empty, so filtering cannot pull in a neighbour.
            for (int x = (int)rect.X; x < (int)rect.XMax; x++)
                Assert.Equal(0, sheet.Texture.GetPixel(x, (int)rect.Y - 1).A8);

            // Equal pixels give equal hashes, so a lookup finds a repeated flag without comparing
            // each pair, and the stored index names its twin.
            string hash = CellHash(sheet.Texture, rect);
            Assert.False(hashes.TryGetValue(hash, out int twin), $"flags {twin} and {i} are the same picture");
            hashes[hash] = i;
        }

        foreach (int n in RivalFlagNumbers)
        {
            var rect = sheet.Get(n)!.Rect;
            // Opaque in the middle, and at least two clearly different colours.
            var centre = sheet.Texture.GetPixel((int)rect.Center.X, (int)rect.Center.Y);
            Assert.Equal(255, centre.A8);
            var colours = new HashSet<int>();
            // Starts four pixels in, so the edge of the flag does not count as a colour, and
            // samples every third pixel to save time.
            for (int y = (int)rect.Y + 4; y < rect.YMax - 4; y += 3)
                for (int x = (int)rect.X + 4; x < rect.XMax - 4; x += 3)
                {
                    var c = sheet.Texture.GetPixel(x, y);
                    // Cuts each channel to four levels and packs them into a number from 0 to 63,
                    // so slight shading mostly falls together. For example (200, 30, 40) gives 3 *
                    // 16 + 0 + 0 = 48, and white gives 48 + 12 + 3 = 63.
                    colours.Add(c.R8 / 64 * 16 + c.G8 / 64 * 4 + c.B8 / 64);
                }
            Assert.True(colours.Count >= 2, $"flag {n} is a single colour");
        }
    }

    /// <summary>
    /// Each row pairs a painter that builds a new texture with the cached picture it must match.
    /// </summary>
    public static TheoryData<string, Func<Texture2D>, Func<Texture2D>> Painters => new()
    {
        { "logo", LogoArt.Build, () => GameArt.StudioLogo.Texture },
        { "flags", () => FlagArt.Build().Texture, () => GameArt.Flags.Texture },
        { "star", () => StarArt.BuildLit(), () => GameArt.StarLit.Texture },
        { "slot", StarArt.BuildSlot, () => GameArt.StarSlot.Texture },
        { "retry", IconArt.BuildRetry, () => GameArt.IconRetry.Texture },
        { "wall", SurfaceArt.BuildWallPanel, () => GameArt.WallPanel },
        { "rock", SurfaceArt.BuildRockGap, () => GameArt.RockGap },
        { "grip", SurfaceArt.BuildHoldGrip, () => GameArt.HoldGrip },
        { "sparkle", ParticleArt.BuildSparkle, () => GameArt.Sparkle.Texture },
    };

    [Theory]
    [MemberData(nameof(Painters))]
    public void PaintingAgainGivesTheSamePixels(string name, Func<Texture2D> paint, Func<Texture2D> cached)
    {
        var again = paint();
        // Compares the raw pixel data exactly, so a painter that draws on the clock or an unseeded
        // random source fails here.
        Assert.True(again.Pixels.SequenceEqual(cached().Pixels), $"{name} differs between two paintings");
    }

    public static TheoryData<string, Func<Texture2D>> TiledSurfaces => new()
    {
        { "wall", () => GameArt.WallPanel },
        { "rock", () => GameArt.RockGap },
        { "grip", () => GameArt.HoldGrip },
    };

    [Theory]
    [MemberData(nameof(TiledSurfaces))]
    public void SurfacesTileWithoutASeam(string name, Func<Texture2D> texture)
    {
        var t = texture();
        int w = t.Width, h = t.Height;
        // The step across the wrap must look like an ordinary step between neighbouring pixels.
        var columnSteps = Enumerable.Range(0, w - 1).Select(x => ColumnStep(t, x, x + 1)).Order().ToArray();
        // Sorted so that the middle element is the median step. A few strong lines in the pattern
        // then hardly move the limit, as they would with a mean.
        var rowSteps = Enumerable.Range(0, h - 1).Select(y => RowStep(t, y, y + 1)).Order().ToArray();
        // Compares the last column with the first, which meet when the surface repeats. With a
        // median step of 0.010 the wrap may reach 0.013.
        Assert.True(ColumnStep(t, w - 1, 0) <= 1.3f * columnSteps[columnSteps.Length / 2], $"{name} shows a seam left to right");
        Assert.True(RowStep(t, h - 1, 0) <= 1.3f * rowSteps[rowSteps.Length / 2], $"{name} shows a seam top to bottom");
        for (int y = 0; y < h; y += 7)
            for (int x = 0; x < w; x += 7) Assert.Equal(255, t.GetPixel(x, y).A8);
    }

    [Fact]
    public void LitStarAndSlotShareOneOutline()
    {
        var lit = GameArt.StarLit.Texture;
        var slot = GameArt.StarSlot.Texture;
        Assert.Equal((lit.Width, lit.Height), (slot.Width, slot.Height));
        int differ = 0, inside = 0;
        float warm = 0;
        for (int y = 0; y < lit.Height; y++)
            for (int x = 0; x < lit.Width; x++)
            {
                var a = lit.GetPixel(x, y);
                bool litIn = a.A > 0.25f, slotIn = slot.GetPixel(x, y).A > 0.25f;
                if (litIn != slotIn) differ++;
                if (!litIn) continue;
                inside++;
                // Red minus blue: white or grey adds nothing, while a gold such as (1, 0.8, 0.2)
                // adds 0.8.
                warm += a.R - a.B;
            }
        // Must come before the average below, since it also rules out dividing by an inside count
        // of zero.
        Assert.True(inside > lit.Width * lit.Height / 5, "the star is too small");
        // One percent of the star's area, in whole numbers: with 10,000 pixels inside, at most 99
        // may differ.
        Assert.True(differ < inside / 100, $"{differ} pixels differ between the two outlines");
        Assert.True(warm / inside > 0.4f, "the lit star is not gold");
    }

    /// <summary>
    /// The last value asks for near white in every pixel that is not fully empty. Rows with false
    /// have colours of their own and skip only that check.
    /// </summary>
    public static TheoryData<string, Func<Texture2D>, bool> TintablePictures => new()
    {
        { "arrow", () => GameArt.IconArrowDown.Texture, true },
        { "play", () => GameArt.IconPlay.Texture, true },
        { "retry", () => GameArt.IconRetry.Texture, true },
        { "next", () => GameArt.IconNext.Texture, true },
        { "trophy", () => GameArt.IconTrophy.Texture, true },
        { "crown", () => GameArt.IconCrown.Texture, true },
        { "finish", () => GameArt.IconFinishFlag.Texture, true },
        { "lock", () => GameArt.IconLock.Texture, true },
        { "home", () => GameArt.IconHome.Texture, true },
        { "gear", () => GameArt.IconGear.Texture, true },
        { "grid", () => GameArt.IconGrid.Texture, true },
        { "dot", () => GameArt.ParticleDot.Texture, true },
        { "sparkle", () => GameArt.Sparkle.Texture, true },
        { "hand", () => GameArt.IconHand.Texture, false },
        { "avatar", () => GameArt.IconAvatar.Texture, false },
        { "logo", () => GameArt.StudioLogo.Texture, false },
    };

    [Theory]
    [MemberData(nameof(TintablePictures))]
    public void PicturesSitOnTransparencyWithCleanEdges(string name, Func<Texture2D> texture, bool pureWhite)
    {
        var t = texture();
        foreach (var (x, y) in new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1) })
            Assert.Equal(0, t.GetPixel(x, y).A8);

        int covered = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                if (c.A > 0.5f) covered++;
                if (pureWhite && c.A8 > 0) Assert.True(MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.97f, $"{name} is not white at {x},{y}");
                // Empty pixels beside painted ones carry the painted colour, so edges filter without a dark rim.
                if (c.A8 == 0 && t.GetPixel(x + 1, y).A8 > 128)
                {
                    // The difference is summed over three channels, so a black empty pixel beside
                    // a white one scores 3, ten times the limit.
                    var n = t.GetPixel(x + 1, y);
                    Assert.True(MathF.Abs(c.R - n.R) + MathF.Abs(c.G - n.G) + MathF.Abs(c.B - n.B) < 0.3f, $"{name} has a dark fringe at {x},{y}");
                }
            }
        // Asks for more than a fiftieth of the area: a 128 by 128 picture needs over 327 pixels
        // that are more than half opaque.
        Assert.True(covered > t.Width * t.Height / 50, $"{name} is nearly empty");
        if (name == "logo")
            for (int y = 0; y < t.Height; y += 3)
                for (int x = 0; x < t.Width; x += 3)
                {
                    var c = t.GetPixel(x, y);
                    // Weighs the channels by how bright they look, so pure red scores only 0.21
                    // and fails while white scores 1.
                    if (c.A > 0.5f) Assert.True(0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B > 0.75f, $"the logo is dark at {x},{y}");
                }
    }

    [Fact]
    public void NameListShipsBesideTheGame()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var names = GameArt.LoadNameList();
            // Without this check the built-in fallback, which warns, could pass for the shipped
            // list until the line count is tested.
            Assert.Equal(0, sink.Count(LogSeverity.Warning));
            var lines = AssertWellFormedNameList(names.Text);
            Assert.True(lines >= 120, $"only {lines} names");
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void MissingNameListWarnsAndFallsBackToBuiltInNames()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var names = GameArt.LoadNameList(Path.Combine(Path.GetTempPath(), "no-such-folder", "names.tsv"));
            // The warning must name the path, so that whoever reads the log can see which file was
            // sought.
            Assert.True(sink.Contains(LogSeverity.Warning, "no-such-folder"));
            Assert.True(AssertWellFormedNameList(names.Text) >= 5);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>Checks every line of a name list and returns how many names it holds.</summary>
    private static int AssertWellFormedNameList(string text)
    {
        Assert.False(text.EndsWith('\n'), "a final line feed would add an empty name");
        // Ignores case, so "Anna" and "anna" count as the same name.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var lines = text.Split('\n');
        foreach (var line in lines)
        {
            var fields = line.Split('\t');
            // Exactly one tab per line: the name before it, two capital letters after it.
            Assert.Equal(2, fields.Length);
            string name = fields[0];
            Assert.False(string.IsNullOrWhiteSpace(name));
            Assert.Equal(name.Trim(), name);
            Assert.True(name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '_'), $"'{name}' has odd characters");
            Assert.True(seen.Add(name), $"'{name}' appears twice");
            // The text is split at line feeds only, so a carriage return from Windows line ends
            // would stay in this field and fail the match.
            Assert.Matches("^[A-Z]{2}$", fields[1]);
        }
        return lines.Length;
    }

    /// <summary>
    /// Hashes only the cell's own pixels, row by row, so the result does not depend on where the
    /// cell lies in the sheet. Pixels take four bytes each: in a sheet 100 wide, a cell at X = 2
    /// starts its row y = 3 at byte (300 + 2) * 4 = 1208.
    /// </summary>
    private static string CellHash(Texture2D t, RectF r)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            sha.AppendData(t.Pixels.Slice((y * t.Width + (int)r.X) * 4, (int)r.Width * 4));
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    /// <summary>
    /// Averages over the height, so textures of different sizes can be judged alike. The columns
    /// need not be neighbours, which lets the caller pass the last and the first for the wrap.
    /// </summary>
    private static float ColumnStep(Texture2D t, int a, int b)
    {
        float sum = 0;
        for (int y = 0; y < t.Height; y++) sum += Difference(t.GetPixel(a, y), t.GetPixel(b, y));
        return sum / t.Height;
    }

    private static float RowStep(Texture2D t, int a, int b)
    {
        float sum = 0;
        for (int x = 0; x < t.Width; x++) sum += Difference(t.GetPixel(x, a), t.GetPixel(x, b));
        return sum / t.Width;
    }

    /// <summary>
    /// Runs from 0 for equal colours to 3 for black against white. Alpha is left out, and the seam
    /// test checks opacity separately.
    /// </summary>
    private static float Difference(Color p, Color q) => MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
}
