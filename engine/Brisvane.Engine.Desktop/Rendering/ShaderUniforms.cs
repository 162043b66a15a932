using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>Uniform writes shared by the shaders: a location the compiler dropped (-1) is skipped.</summary>
internal static class ShaderUniforms
{
    public static void Set<T>(Shader shader, int loc, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, value, type);
    }
}
