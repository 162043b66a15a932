using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// A shader made of the window library's own vertex stage and a fragment stage of ours, made on
/// first use (the window must exist) and dropped with the window; null where it does not compile
/// (said once, in <paramref name="failure"/>'s words).
/// </summary>
internal sealed class FragmentShader(string fragment, string failure)
{
    private Shader shader;
    private bool made, valid;

    public Shader? Get()
    {
        if (!made)
        {
            made = true;
            shader = Raylib.LoadShaderFromMemory(null, fragment);
            valid = Raylib.IsShaderValid(shader);
            if (!valid) Log.Error(failure);
        }
        return valid ? shader : null;
    }

    /// <summary>Drops the shader with the window (a later window makes its own).</summary>
    public void Unload()
    {
        if (made && valid) Raylib.UnloadShader(shader);
        made = valid = false;
        shader = default;
    }
}
