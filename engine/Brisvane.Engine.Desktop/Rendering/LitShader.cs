using System.Numerics;
using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D pass: a directional key light with soft contact shadows from nearby
/// capsule-shaped occluders, hemispheric ambient, a rim light, a few point lights, specular from
/// the material's smoothness, emission and distance fog. Unlit surfaces skip the lighting.
/// </summary>
/// <remarks>
/// Two builds of the same source: the plain one takes a short list of occluders for the whole
/// draw; the tiled one (for big receivers, drawn once) looks up its pixel's screen tile and tests
/// only the occluders listed there. Software GL pays for every instruction of every pixel, so the
/// plain build carries none of the tile work.
/// </remarks>
internal sealed class LitShader : IDisposable
{
    public const int MaxOccluders = ContactShadowSelection.MaxOccluders;
    public const int MaxPointLights = 4;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 surface;        // emission rgb, smoothness
        uniform vec4 flags;          // unlit, occluder count, point light count
        uniform vec3 viewPos;
        uniform vec3 lightDir;       // the way the key light travels
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 rimColor;
        uniform vec4 fogColor;       // rgb, on
        uniform vec2 fogRange;       // start, 1 / (end - start)
        uniform vec4 pointLights[8]; // per light: position + range, colour + intensity
        #if TILED
        uniform vec4 occluders[128]; // per occluder: end a + radius; b - a + half length
        uniform vec4 tileGrid;       // lower-left corner, tile size (window pixels)
        uniform vec2 tileCount;      // columns, rows
        uniform ivec4 tileRanges[64]; // per tile: start and length of its list, two tiles a vector
        uniform ivec4 tileList[128]; // the tiles' occluder indices, four a vector
        #else
        uniform vec4 occluders[64];
        #endif
        out vec4 finalColor;

        // What a capsule takes away at p: x, the share of the key light it blocks on its way to p
        // (contact shadows, fading out within 12 of its radii); y, the share of the sky it hides (ambient
        // occlusion, so things resting on a surface sit in a soft dark ring). Points beyond its
        // reach are let go at once.
        vec2 occlusion(vec3 p, vec3 n, vec3 l, vec4 a4, vec4 ab4)
        {
            vec3 ap = p - a4.xyz;
            vec3 ab = ab4.xyz;
            float r = a4.w;
            float extent = r + ab4.w;
            vec3 pm = ap - 0.5 * ab;
            // Shadow: only inside the capsule's cylinder swept away from the light, widening
            // with the penumbra; dark ring: only within 2.5 radii of its axis.
            float reach = max(r * 12.0, 1.5);
            float away = -dot(pm, l);
            vec3 side = pm + away * l;
            float width = extent + r * 0.3 + max(away, 0.0) * 0.22;
            bool shade = away > -extent && away < reach + extent && dot(side, side) < width * width;
            if (!shade && dot(pm, pm) > (extent + r * 1.5) * (extent + r * 1.5)) return vec2(0.0);
            float e = dot(ab, ab);
            float lb = dot(l, ab);
            float lc = dot(l, ap);
            float f = dot(ab, ap);
            float inv = e > 1e-6 ? 1.0 / e : 0.0;
            float u = e > 1e-6 ? clamp((f - lc * lb) / max(e - lb * lb, 1e-6), 0.0, 1.0) : 0.0;
            float s = max(u * lb - lc, 0.0);
            u = clamp((f + s * lb) * inv, 0.0, 1.0);
            float h = length(ap + s * l - u * ab);
            float pen = r * 0.3 + s * 0.22;
            float shadow = (1.0 - smoothstep(r - pen, r + pen, h)) * clamp(1.0 - s / reach, 0.0, 1.0);
            vec3 toAxis = ab * clamp(f * inv, 0.0, 1.0) - ap;
            float d = max(length(toAxis), r);
            float ao = clamp(dot(n, toAxis) / d, 0.0, 1.0) * (r * r) / (d * d) * (1.0 - smoothstep(r * 1.6, r * 2.5, d));
            return vec2(shadow, ao);
        }

        void main()
        {
            vec4 albedo = texture(texture0, uv) * colDiffuse;
            if (albedo.a < 0.01) discard;
            vec3 color;
            if (flags.x > 0.5)
            {
                color = albedo.rgb + surface.rgb;
            }
            else
            {
                vec3 n = normalize(worldNormal);
                vec3 toEye = viewPos - worldPos;
                vec3 v = normalize(toEye);
                vec3 l = -lightDir;
                float ndl = max(dot(n, l), 0.0);
                float lit = 1.0;
                float sky = 1.0;
                #if TILED
                ivec2 cell = ivec2(floor((gl_FragCoord.xy - tileGrid.xy) / tileGrid.zw));
                ivec2 cells = ivec2(tileCount);
                ivec2 range = ivec2(0);
                if (cell.x >= 0 && cell.y >= 0 && cell.x < cells.x && cell.y < cells.y)
                {
                    int t = cell.y * cells.x + cell.x;
                    ivec4 pair = tileRanges[t >> 1];
                    range = (t & 1) == 0 ? pair.xy : pair.zw;
                }
                for (int k = 0; k < range.y; k++)
                {
                    int j = range.x + k;
                    int i = tileList[j >> 2][j & 3];
                #else
                int count = int(flags.y);
                for (int i = 0; i < count; i++)
                {
                #endif
                    vec2 o = occlusion(worldPos, n, l, occluders[i * 2], occluders[i * 2 + 1]);
                    lit *= 1.0 - 0.85 * o.x;
                    sky *= 1.0 - 0.9 * o.y;
                }
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) * (0.75 + 0.25 * lit) * sky;
                vec3 h = normalize(l + v);
                float gloss = surface.w;
                float specular = pow(max(dot(n, h), 0.0), mix(8.0, 96.0, gloss)) * gloss * ndl * lit;
                vec3 light = ambient + lightColor * (ndl * lit);
                int points = int(flags.z);
                for (int i = 0; i < points; i++)
                {
                    vec3 d = pointLights[i * 2].xyz - worldPos;
                    float dist = length(d);
                    float att = clamp(1.0 - dist / pointLights[i * 2].w, 0.0, 1.0);
                    light += pointLights[i * 2 + 1].rgb * pointLights[i * 2 + 1].a * max(dot(n, d / max(dist, 1e-4)), 0.0) * att * att;
                }
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                color = albedo.rgb * light + lightColor * specular + rimColor * rim * (0.4 + 0.6 * lit) + surface.rgb;
            }
            if (fogColor.a > 0.5)
            {
                float fog = clamp((length(viewPos - worldPos) - fogRange.x) * fogRange.y, 0.0, 1.0);
                color = mix(color, fogColor.rgb, fog);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    public LitShader(bool tiled = false)
    {
        Tiled = tiled;
        // The define goes right after the version line, which must come first.
        string fragment = Fragment.Replace("#version 330\n", tiled ? "#version 330\n#define TILED 1\n" : "#version 330\n#define TILED 0\n");
        Shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
        Valid = Raylib.IsShaderValid(Shader);
        UvTransform = Loc("uvTransform");
        Surface = Loc("surface");
        Flags = Loc("flags");
        ViewPos = Loc("viewPos");
        LightDir = Loc("lightDir");
        LightColor = Loc("lightColor");
        AmbientSky = Loc("ambientSky");
        AmbientGround = Loc("ambientGround");
        RimColor = Loc("rimColor");
        FogColor = Loc("fogColor");
        FogRange = Loc("fogRange");
        PointLights = Loc("pointLights");
        Occluders = Loc("occluders");
        TileGrid = Loc("tileGrid");
        TileCount = Loc("tileCount");
        TileRanges = Loc("tileRanges");
        TileList = Loc("tileList");
    }

    public Shader Shader { get; }

    /// <summary>The build that reads the tile grid.</summary>
    public bool Tiled { get; }

    public bool Valid { get; }

    public int UvTransform { get; }
    public int Surface { get; }
    public int Flags { get; }
    public int ViewPos { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int AmbientSky { get; }
    public int AmbientGround { get; }
    public int RimColor { get; }
    public int FogColor { get; }
    public int FogRange { get; }
    public int PointLights { get; }
    public int Occluders { get; }
    public int TileGrid { get; }
    public int TileCount { get; }
    public int TileRanges { get; }
    public int TileList { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
    }

    public void SetVec4Array(int loc, Span<Vector4> values)
    {
        if (loc >= 0 && values.Length > 0) Raylib.SetShaderValueV(Shader, loc, values, ShaderUniformDataType.Vec4, values.Length);
    }

    /// <summary>Integers into an ivec4 array, four a vector (a tail short of four is not sent).</summary>
    public void SetIntArray(int loc, Span<int> values)
    {
        if (loc >= 0 && values.Length >= 4) Raylib.SetShaderValueV(Shader, loc, values, ShaderUniformDataType.IVec4, values.Length / 4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
