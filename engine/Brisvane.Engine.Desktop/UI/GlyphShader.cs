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

    private static Shader shader;
    private static bool made, valid;

    public static Shader? Get()
    {
        if (!made)
        {
            made = true;
            shader = Raylib.LoadShaderFromMemory(null, Fragment);
            valid = Raylib.IsShaderValid(shader);
            if (!valid) Log.Error("The glyph shader did not compile; texts are drawn as boxes of their colour.");
        }
        return valid ? shader : null;
    }

    /// <summary>Drops the shader with the window (a later window makes its own).</summary>
    public static void Unload()
    {
        if (made && valid) Raylib.UnloadShader(shader);
        made = valid = false;
        shader = default;
    }
}
