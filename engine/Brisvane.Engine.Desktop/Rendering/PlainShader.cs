using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Colour from the vertices alone, nothing sampled: what the window library's own shader draws
/// with its white texture, at a third of the cost a pixel under a software GL (which pays for the
/// texture's sampling even when it is one white pixel). For opaque fills drawn with blending off.
/// Made on first use (the window must exist); null where it does not compile.
/// </summary>
internal static class PlainShader
{
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;

    private static readonly FragmentShader shader = new(Fragment, "The plain colour shader did not compile; the sky is drawn with the default one.");

    public static Shader? Get() => shader.Get();

    /// <summary>Drops the shader with the window (a later window makes its own).</summary>
    public static void Unload() => shader.Unload();
}
