using Brisvane.Engine.Desktop.UI;

namespace Brisvane.Engine.Desktop.Tests;

/// <summary>
/// Where the text atlas puts label pictures: never two on the same pixels, inside the atlas, and
/// room given back is used again, so labels whose text keeps changing do not fill it up.
/// </summary>
public class AtlasPackerTests
{
    private static bool Overlap(AtlasPacker.Slot a, AtlasPacker.Slot b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void Pictures_of_mixed_sizes_never_share_pixels_and_stay_inside()
    {
        var packer = new AtlasPacker(512);
        var placed = new List<AtlasPacker.Slot>();
        var random = new Random(3);
        for (int i = 0; i < 400; i++)
        {
            // Free one now and then, as labels that changed give theirs back.
            if (placed.Count > 0 && random.Next(3) == 0)
            {
                int k = random.Next(placed.Count);
                packer.Free(placed[k]);
                placed.RemoveAt(k);
            }
            if (!packer.TryAllocate(random.Next(4, 120), random.Next(4, 60), out var slot)) continue;
            Assert.InRange(slot.X, 0, 512 - slot.Width);
            Assert.InRange(slot.Y, 0, 512 - slot.Height);
            foreach (var other in placed) Assert.False(Overlap(slot, other), $"{slot} overlaps {other}");
            placed.Add(slot);
        }
        Assert.True(placed.Count > 20);
    }

    [Fact]
    public void Room_given_back_is_used_again_and_joins_up()
    {
        var packer = new AtlasPacker(256);
        // A counter's values, one after the other, each given back once the next shows.
        for (int i = 0; i < 10_000; i++)
        {
            Assert.True(packer.TryAllocate(40 + i % 7, 30, out var slot), $"value {i} found no room");
            packer.Free(slot);
        }
        Assert.True(packer.UsedHeight <= 32);

        // Two neighbours given back make room for one as wide as both.
        Assert.True(packer.TryAllocate(128, 30, out var a));
        Assert.True(packer.TryAllocate(128, 30, out var b));
        packer.Free(a);
        packer.Free(b);
        Assert.True(packer.TryAllocate(256, 30, out var wide));
        Assert.Equal(a.Y, wide.Y);
    }

    [Fact]
    public void Placing_freeing_and_clearing_allocate_nothing_once_made()
    {
        static void Churn(AtlasPacker packer, Random random)
        {
            Span<AtlasPacker.Slot> placed = stackalloc AtlasPacker.Slot[64];
            for (int round = 0; round < 3; round++)
            {
                int n = 0;
                // Labels of every size come and go (spans freed apart and side by side) until the atlas is full.
                for (int i = 0; i < 2000; i++)
                {
                    if (n > 0 && random.Next(3) == 0)
                    {
                        int k = random.Next(n);
                        packer.Free(placed[k]);
                        placed[k] = placed[--n];
                    }
                    if (n < placed.Length && packer.TryAllocate(random.Next(2, 90), random.Next(2, 70), out var slot)) placed[n++] = slot;
                }
                packer.Clear();
            }
        }
        Churn(new AtlasPacker(512), new Random(1)); // the code is compiled before it is measured

        var packer = new AtlasPacker(512);
        var random = new Random(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Churn(packer, random);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(257, 10)]
    [InlineData(10, 257)]
    public void A_picture_that_cannot_fit_is_refused(int width, int height)
    {
        var packer = new AtlasPacker(256);
        Assert.False(packer.TryAllocate(width, height, out _));
        Assert.Equal(0, packer.UsedHeight);
    }

    [Fact]
    public void A_full_atlas_refuses_until_cleared()
    {
        var packer = new AtlasPacker(64);
        int placed = 0;
        while (packer.TryAllocate(16, 16, out _)) placed++;
        Assert.Equal(16, placed);
        packer.Clear();
        Assert.True(packer.TryAllocate(64, 64, out var all));
        Assert.Equal((0, 0), (all.X, all.Y));
    }
}
