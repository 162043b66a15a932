/*
 * Owns one GPU program that draws a flat face from a texture holding its lit colour and key light
 * share. The vertex stage works out fog, highlight and rim at each grid corner, the GPU
 * interpolates them, and the fragment stage combines them with a single texture read. The
 * constructor compiles the program and looks up its uniform locations once; callers can then check
 * Valid, pass those locations to the Set overloads and draw with Shader.
 */
using System.Numerics;
using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Draws a face from the surface cache (<see cref="SurfaceCache"/>): one look-up a pixel of its
/// colour lit and the share of the key light that reaches it, and what changes with the view
/// (the highlight, the rim, the fog), worked out at the corners of a grid laid over the face,
/// where they change slowly, as the lit shader works them out at every pixel.
/// </summary>
internal sealed class CachedSurfaceShader : IDisposable
{
    /// <summary>
    /// Rim light is split: 0.6 of it goes into litAdd and fades where the key light is blocked, 0.4
    /// goes into add and stays. With fog at 0.25 and a cached scale of 2, keep is 0.75 * 2 = 1.5.
    /// The depth nudge is multiplied by w so that it is the same 5e-7 at any distance after the
    /// perspective divide.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;      // in the world
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 lightDir;       // the way the key light travels
        uniform vec3 lightColor;
        uniform vec3 rimColor;
        uniform vec4 fogColor;       // rgb, on (1) or off (0)
        uniform vec2 fogRange;       // start, 1 / (end - start)
        uniform vec4 surface;        // -, -, -, smoothness
        uniform vec3 faceNormal;
        uniform vec4 cacheMap;       // texels per unit over the cache's size (x, y), the cached colour's scale
        out vec2 uv;
        out float keep;              // what multiplies the cached colour
        out vec3 litAdd;             // added as far as the key light reaches
        out vec3 add;
        void main()
        {
            vec3 p = vertexPosition;
            vec3 toEye = viewPos - p;
            float eye = max(length(toEye), 1e-4);
            vec3 v = toEye / eye;
            vec3 l = -lightDir;
            vec3 n = faceNormal;
            float ndl = max(dot(n, l), 0.0);
            float gloss = surface.w;
            float specular = pow(max(dot(n, normalize(l + v)), 0.0), mix(8.0, 96.0, gloss)) * gloss * ndl;
            float rim = 1.0 - max(dot(n, v), 0.0);
            rim = rim * rim * rim;
            float fog = clamp((eye - fogRange.x) * fogRange.y, 0.0, 1.0) * fogColor.a;
            keep = (1.0 - fog) * cacheMap.z;
            litAdd = (lightColor * specular + rimColor * (rim * 0.6)) * (1.0 - fog);
            add = rimColor * (rim * 0.4) * (1.0 - fog) + fogColor.rgb * fog;
            uv = p.xy * cacheMap.xy;
            gl_Position = mvp * vec4(p, 1.0);
            // A hair behind the face itself, so the parts of it drawn lit first (under a moving shadow) are kept.
            gl_Position.z += 5e-7 * gl_Position.w;
        }
        """;

    /// <summary>
    /// The cached alpha is a light share, not opacity: at 0 the highlight drops out, while the
    /// output alpha stays 1.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 uv;
        in float keep;
        in vec3 litAdd;
        in vec3 add;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, uv);
            finalColor = vec4(c.rgb * keep + litAdd * c.a + add, 1.0);
        }
        """;

    public CachedSurfaceShader()
    {
        // raylib finds vertexPosition, mvp and texture0 by these default names, so renaming them
        // in the shader text would break the link; no location is kept for them here.
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Valid = Raylib.IsShaderValid(Shader);
        if (!Valid) Log.Error("The cached surface shader did not compile; big faces are lit at every pixel.");
        ViewPos = Loc("viewPos");
        LightDir = Loc("lightDir");
        LightColor = Loc("lightColor");
        RimColor = Loc("rimColor");
        FogColor = Loc("fogColor");
        FogRange = Loc("fogRange");
        Surface = Loc("surface");
        FaceNormal = Loc("faceNormal");
        CacheMap = Loc("cacheMap");
    }

    public Shader Shader { get; }

    public bool Valid { get; }

    public int ViewPos { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int RimColor { get; }
    public int FogColor { get; }
    public int FogRange { get; }
    public int Surface { get; }
    public int FaceNormal { get; }
    public int CacheMap { get; }

    /// <summary>
    /// Gives -1 for a name the linked program does not use; OpenGL ignores writes to that location.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>
    /// The vector size must match the uniform's declaration: fogRange takes a Vector2, cacheMap a
    /// Vector4. A value stays in the program until set again, so a face with another normal needs
    /// FaceNormal set anew.
    /// </summary>
    public void Set(int loc, Vector4 v) => ShaderUniforms.Set(Shader, loc, v, ShaderUniformDataType.Vec4);

    public void Set(int loc, Vector3 v) => ShaderUniforms.Set(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Set(int loc, Vector2 v) => ShaderUniforms.Set(Shader, loc, v, ShaderUniformDataType.Vec2);

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
