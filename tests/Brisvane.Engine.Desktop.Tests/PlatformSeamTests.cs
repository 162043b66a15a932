/*
 * Runs two independent checks on the desktop host's platform layer. The first reads the host's C#
 * sources from disk and matches them against a pattern of native-call syntax, so it only works
 * when the test binaries sit somewhere beneath the repository checkout. The second drives the
 * press buffer directly through Add and Take, without a window.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Brisvane.Engine.Desktop.Platform;

namespace Brisvane.Engine.Desktop.Tests;

/// <summary>The platform seam: native calls only in Platform/, and the ring that carries the system's presses to the frame.</summary>
public partial class PlatformSeamTests
{
    // The window library's own exports (DllImport("raylib", ...)) are the one exception.
    [GeneratedRegex(@"\[(DllImport|LibraryImport)\(""(?!raylib"")|\bNativeLibrary\.|\bMarshal\.GetDelegateForFunctionPointer\b")]
    private static partial Regex NativeCall();

    [Fact]
    public void No_file_of_the_desktop_host_outside_its_platform_folder_makes_a_native_call()
    {
        // Climbs from the test binaries to the folder holding the solution file. GetDirectoryName
        // gives null past the root, so a run outside the checkout fails at the NotNull below.
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Slingclimb.slnx"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        string host = Path.Combine(dir!, "engine", "Brisvane.Engine.Desktop");
        // The trailing separator keeps a sibling folder whose name merely begins with "Platform"
        // from being exempted too.
        string platform = Path.Combine(host, "Platform") + Path.DirectorySeparatorChar;
        var offenders = Directory.EnumerateFiles(host, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(platform, StringComparison.Ordinal) && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => NativeCall().IsMatch(File.ReadAllText(f)))
            .Select(f => Path.GetRelativePath(host, f))
            .ToList();
        Assert.Empty(offenders);
    }

    [Fact]
    public void Captured_presses_come_out_in_order_and_a_full_ring_drops_the_oldest()
    {
        var ring = new CapturedButtons();
        var taken = new CapturedButton[100];
        ring.Add(new CapturedButton(true, new Vector2(1, 2), true, 0.1));
        ring.Add(new CapturedButton(false, new Vector2(3, 4), true, 0.2));
        Assert.Equal(2, ring.Take(taken));
        Assert.Equal((true, 0.1), (taken[0].Down, taken[0].Time));
        Assert.Equal((false, 0.2), (taken[1].Down, taken[1].Time));
        Assert.Equal(0, ring.Take(taken));

        // Seventy adds overflow the 64 places: times 0 to 5 are dropped, leaving 6 first and 69
        // last.
        for (int i = 0; i < 70; i++) ring.Add(new CapturedButton(i % 2 == 0, default, false, i));
        int n = ring.Take(taken);
        Assert.Equal(64, n);
        Assert.Equal(6.0, taken[0].Time);
        Assert.Equal(69.0, taken[n - 1].Time);
        // Taken a few at a time, nothing is lost or repeated.
        for (int i = 0; i < 5; i++) ring.Add(new CapturedButton(true, default, false, i));
        // The two-slot span limits this Take to times 0 and 1; 2, 3 and 4 wait for the next call.
        Assert.Equal(2, ring.Take(taken.AsSpan(0, 2)));
        Assert.Equal(3, ring.Take(taken));
        Assert.Equal(2.0, taken[0].Time);
    }
}
