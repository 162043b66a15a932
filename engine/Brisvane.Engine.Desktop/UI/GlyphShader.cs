using Brisvane.Engine.Desktop.Rendering;
using Raylib_cs;

namespace Brisvane.Engine.Desktop.UI;

/// <summary>
/// Draws a one-channel glyph atlas as the window library draws a grey-and-alpha one whose grey is
/// white: white at the atlas's coverage, times the colour drawn with. Made on first use (the
/// window must exist); null where it does not compile, and text is then drawn without it.
/// </summary>
internal static class GlyphShader
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0, 1.0, 1.0, texture(texture0, fragTexCoord).r) * colDiffuse * fragColor;
        }
        """;

    private static readonly FragmentShader shader = new(Fragment, "The glyph shader did not compile; texts are drawn as boxes of their colour.");

    public static Shader? Get() => shader.Get();

    /// <summary>Drops the shader with the window (a later window makes its own).</summary>
    public static void Unload() => shader.Unload();
}
