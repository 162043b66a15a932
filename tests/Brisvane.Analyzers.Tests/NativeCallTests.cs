/*
 * Checks where native calls may stand, using the repository's own .editorconfig because no test
 * here passes another. Each table case compiles one source at one path and says whether a report
 * is due, so the same code can pass in one folder and fail in another. The last test compiles two
 * files together to follow a call from outside the seam into it. A change to the .editorconfig's
 * path sections can therefore change these results.
 */
namespace Brisvane.Analyzers.Tests;

/// <summary>Native calls only behind the platform seam, as the repository's .editorconfig draws it.</summary>
public class NativeCallTests
{
    private const string Usings = "using System; using System.Runtime.InteropServices;\n";

    /// <summary>
    /// Declares the import without calling it: in the wrong folder the declaration alone is enough
    /// for a report.
    /// </summary>
    private const string LibcImport = "static class N { [DllImport(\"libc\")] public static extern int getpid(); }";

    /// <summary>
    /// Path, source, and whether a report is due. The raylib import shows that the library's name
    /// counts as well as the folder: it passes in the desktop host's Rendering/, where libGL is
    /// reported, and is reported in the engine's Physics/.
    /// </summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        // A native import: in the engine's and the desktop host's Platform/ folders, nowhere else.
        { "engine/Brisvane.Engine/Platform/Files.cs", LibcImport, false },
        { "engine/Brisvane.Engine.Desktop/Platform/X11.cs", LibcImport, false },
        { "engine/Brisvane.Engine/Hosting/Files.cs", LibcImport, true },
        { "engine/Brisvane.Engine.Desktop/Rendering/Gl.cs", LibcImport, true },
        { "modules/Brisvane.Modules/Saves/Save.cs", LibcImport, true },
        { "game/Slingclimb.Game/Levels/Level.cs", LibcImport, true },
        { "engine/Brisvane.Engine.Desktop/Rendering/Gl.cs", "static partial class N { [LibraryImport(\"libGL\")] public static partial void glFlush(); }", true },
        // The window library's own exports, bound by hand where the window library is used.
        { "engine/Brisvane.Engine.Desktop/Rendering/Blit.cs", "static class N { [DllImport(\"raylib\")] static extern void rlBlit(); static void M() => rlBlit(); }", false },
        { "engine/Brisvane.Engine/Physics/Blit.cs", "static class N { [DllImport(\"raylib\")] static extern void rlBlit(); }", true },
        // A library loaded by hand, an address made a delegate, a native function pointer called.
        { "engine/Brisvane.Engine.Desktop/Rendering/Gl.cs", "static class N { static bool M() => NativeLibrary.TryLoad(\"libGL.so.1\", out _); }", true },
        { "engine/Brisvane.Engine.Desktop/Rendering/Gl.cs", "static class N { static Action M(nint p) => Marshal.GetDelegateForFunctionPointer<Action>(p); }", true },
        { "engine/Brisvane.Engine.Desktop/Rendering/Gl.cs", "static unsafe class N { static void M(nint p) => ((delegate* unmanaged<void>)p)(); }", true },
        { "engine/Brisvane.Engine.Desktop/Platform/Gl.cs", "static unsafe class N { static void M(nint p) => ((delegate* unmanaged<void>)p)(); }", false },
        // Managed function pointers and the marshaller's own work are no native calls.
        { "engine/Brisvane.Engine.Desktop/Rendering/Gl.cs", "static unsafe class N { static void F() { } static void M() { delegate*<void> f = &F; f(); } }", false },
        { "engine/Brisvane.Engine.Desktop/Rendering/Gl.cs", "static class N { static int M() => Marshal.SizeOf<int>(); }", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_native_call_is_reported_outside_the_platform_folders(string path, string source, bool reported)
    {
        var found = await Analysis.Run(new NativeCallAnalyzer(), [(path, Usings + source)]);
        // Only whether something is reported is fixed, not how often, as one source may hold both
        // an import and a call.
        Assert.Equal(reported, found.Length > 0);
        Assert.All(found, d => Assert.Contains("BRV001", d, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_call_of_the_seams_import_from_outside_it_is_a_native_call_there()
    {
        // Wrapped calls the managed method Pid, which keeps the native call inside Platform/, so
        // it passes. Raw calls the extern method itself, so it is reported although the import is
        // declared in an allowed folder.
        var found = await Analysis.Run(new NativeCallAnalyzer(),
        [
            ("engine/Brisvane.Engine/Platform/Files.cs", Usings + "public static class Libc { [DllImport(\"libc\")] public static extern int getpid(); public static int Pid() => getpid(); }"),
            ("engine/Brisvane.Engine/Hosting/Save.cs", "static class Save { static int Wrapped() => Libc.Pid(); static int Raw() => Libc.getpid(); }"),
        ]);
        // One report in all: neither the import, nor Pid's own call of it, nor Wrapped may add
        // another. Save.cs has no usings before it, so the line is 1.
        Assert.Equal(["engine/Brisvane.Engine/Hosting/Save.cs(1): BRV001 A call of libc function getpid is a native call outside the platform seam: put it behind the platform interface, in a Platform/ folder"], found);
    }
}
