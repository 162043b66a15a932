using System.Numerics;
using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D pass: a directional key light with soft contact shadows from nearby
/// capsule-shaped occluders, hemispheric ambient, a rim light, a few point lights, specular from
/// the material's smoothness, emission and distance fog. Unlit surfaces skip the lighting.
/// </summary>
/// <remarks>
/// Several builds of the same source (<see cref="Build"/>): software GL pays for every instruction
/// of every pixel, branches and loops that do nothing included, so each build carries only what
/// its surfaces use. The tiled one (for big receivers) looks up its pixel's screen tile and tests
/// only the occluders listed there; it is drawn only over the tiles that list any.
/// </remarks>
internal sealed class LitShader : IDisposable
{
    public const int MaxOccluders = ContactShadowSelection.MaxOccluders;
    public const int MaxPointLights = 4;

    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #if BATCHED
        in vec4 vertexColor;         // r: which object of the batch
        flat out int batchObject;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        #if FLAT
        uniform vec4 surface;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        flat out vec3 faceNormal;
        flat out vec3 flatLight;     // what multiplies the surface's colour: ambient and the key light
        flat out vec3 flatAdd;       // emission
        #endif
        // Every build puts a vertex at exactly the same depth, so a surface drawn again by another build lines up.
        invariant gl_Position;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            #if BATCHED
            batchObject = int(vertexColor.r * 255.0 + 0.5);
            #endif
            #if FLAT
            // A flat face unshadowed: its normal is the same everywhere on it, and so is its light.
            vec3 n = normalize(worldNormal);
            faceNormal = n;
            float ndl = max(dot(n, -lightDir), 0.0);
            flatLight = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * ndl;
            flatAdd = surface.rgb;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 surface;        // emission rgb, smoothness
        uniform vec4 flags;          // -, occluder count, point light count, a baked colour's scale
        uniform vec3 viewPos;
        uniform vec3 lightDir;       // the way the key light travels
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 rimColor;
        uniform vec4 fogColor;       // rgb, on (1) or off (0)
        uniform vec2 fogRange;       // start, 1 / (end - start)
        uniform vec4 pointLights[8]; // per light: position + range, colour + intensity
        #if SHADOWS == 2
        uniform vec4 occluders[128]; // per occluder: end a + radius; b - a + 1 / |b - a|^2 (0 for a ball)
        uniform vec4 tileGrid;       // lower-left corner, tile size (window pixels)
        uniform vec2 tileCount;      // columns, rows
        uniform ivec4 tileRanges[64]; // per tile: start and length of its list, two tiles a vector
        uniform ivec4 tileList[128]; // the tiles' occluder indices, four a vector
        #elif SHADOWS == 1
        uniform vec4 occluders[SMALL_OCCLUDERS];
        #elif SHADOWS == 3
        flat in int batchObject;
        uniform vec4 batchObjects[BATCH_OBJECTS * 3];               // per object: colour; emission + smoothness; occluder count
        uniform vec4 occluders[BATCH_OBJECTS * SMALL_OCCLUDERS];   // per object, as a short list
        #endif
        #if FLAT
        flat in vec3 faceNormal;
        flat in vec3 flatLight;
        flat in vec3 flatAdd;
        #endif
        out vec4 finalColor;

        #if SHADOWS > 0
        // What a capsule takes away at p: x, the share of the key light it blocks on its way to p
        // (contact shadows, fading out within 12 of its radii); y, the share of the sky it hides (ambient
        // occlusion, so things resting on a surface sit in a soft dark ring).
        vec2 occlusion(vec3 p, vec3 n, vec3 l, vec4 a4, vec4 ab4)
        {
            vec3 ap = p - a4.xyz;
            vec3 ab = ab4.xyz;
            float r = a4.w;
            float reach = max(r * 12.0, 1.5);
            float lb = dot(l, ab);
            float lc = dot(l, ap);
            float f = dot(ab, ap);
            float inv = ab4.w;
            float u = clamp((f - lc * lb) * inv / max(1.0 - lb * lb * inv, 1e-6), 0.0, 1.0);
            float s = max(u * lb - lc, 0.0);
            u = clamp((f + s * lb) * inv, 0.0, 1.0);
            vec3 q = ap + s * l - u * ab;
            float h = sqrt(dot(q, q));
            float pen = r * 0.3 + s * 0.22;
            float shadow = (1.0 - smoothstep(r - pen, r + pen, h)) * clamp(1.0 - s / reach, 0.0, 1.0);
            vec3 toAxis = ab * clamp(f * inv, 0.0, 1.0) - ap;
            float d2 = max(dot(toAxis, toAxis), r * r);
            float d = sqrt(d2);
            float ao = clamp(dot(n, toAxis) / d, 0.0, 1.0) * (r * r) / d2 * (1.0 - smoothstep(r * 1.6, r * 2.5, d));
            return vec2(shadow, ao);
        }
        #endif

        void main()
        {
            #if SHADOWS == 3
            vec4 albedo = batchObjects[batchObject * 3];
            vec4 surf = batchObjects[batchObject * 3 + 1];
            #else
            vec4 albedo = texture(texture0, uv) * colDiffuse;
            vec4 surf = surface;
            #endif
            #if CUTOUT
            if (albedo.a < 0.01) discard;
            #endif
            vec3 toEye = viewPos - worldPos;
            float eye2 = max(dot(toEye, toEye), 1e-8);
            float invEye = inversesqrt(eye2);
            #if UNLIT
            vec3 color = albedo.rgb + surf.rgb;
            #elif FLAT
            vec3 v = toEye * invEye;
            vec3 l = -lightDir;
            float ndl = max(dot(faceNormal, l), 0.0);
            float gloss = surf.w;
            float specular = pow(max(dot(faceNormal, normalize(l + v)), 0.0), mix(8.0, 96.0, gloss)) * gloss * ndl;
            float rim = 1.0 - max(dot(faceNormal, v), 0.0);
            vec3 color = albedo.rgb * flatLight + lightColor * specular + rimColor * (rim * rim * rim) + flatAdd;
            #else
            vec3 n = normalize(worldNormal);
            vec3 v = toEye * invEye;
            vec3 l = -lightDir;
            float ndl = max(dot(n, l), 0.0);
            float lit = 1.0;
            float sky = 1.0;
            #if SHADOWS == 2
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
            #elif SHADOWS == 1
            int count = int(flags.y);
            for (int i = 0; i < count; i++)
            {
            #elif SHADOWS == 3
            int count = int(batchObjects[batchObject * 3 + 2].x);
            for (int k = 0; k < count; k++)
            {
                int i = batchObject * (SMALL_OCCLUDERS / 2) + k;
            #endif
            #if SHADOWS > 0
                vec2 o = occlusion(worldPos, n, l, occluders[i * 2], occluders[i * 2 + 1]);
                lit *= 1.0 - 0.85 * o.x;
                sky *= 1.0 - 0.9 * o.y;
            }
            #endif
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) * (0.75 + 0.25 * lit) * sky;
            #if BAKE
            // What does not change with the view, for a surface cache: the colour lit (scaled into
            // the cache's range by flags.w) and the share of the key light that reaches it.
            finalColor = vec4((albedo.rgb * (ambient + lightColor * (ndl * lit)) + surf.rgb) * flags.w, lit);
            return;
            #endif
            vec3 h = normalize(l + v);
            float gloss = surf.w;
            float specular = pow(max(dot(n, h), 0.0), mix(8.0, 96.0, gloss)) * gloss * ndl * lit;
            vec3 light = ambient + lightColor * (ndl * lit);
            #if POINTS
            int points = int(flags.z);
            for (int i = 0; i < points; i++)
            {
                vec3 d = pointLights[i * 2].xyz - worldPos;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointLights[i * 2].w, 0.0, 1.0);
                light += pointLights[i * 2 + 1].rgb * pointLights[i * 2 + 1].a * max(dot(n, d / max(dist, 1e-4)), 0.0) * att * att;
            }
            #endif
            float rim = 1.0 - max(dot(n, v), 0.0);
            rim = rim * rim * rim;
            vec3 color = albedo.rgb * light + lightColor * specular + rimColor * rim * (0.4 + 0.6 * lit) + surf.rgb;
            #endif
            float fog = clamp((eye2 * invEye - fogRange.x) * fogRange.y, 0.0, 1.0) * fogColor.a;
            finalColor = vec4(mix(color, fogColor.rgb, fog), albedo.a);
        }
        """;

    /// <summary>Which build of the shader: what a surface needs and nothing more.</summary>
    public enum Build
    {
        /// <summary>Colour, texture, emission and fog; alpha-tested.</summary>
        Unlit,
        /// <summary>Full lighting without contact shadows.</summary>
        Lit,
        /// <summary>Full lighting, a short list of occluders for the whole draw.</summary>
        Shadowed,
        /// <summary>Full lighting, occluders looked up per screen tile (big receivers).</summary>
        Tiled,
        /// <summary>
        /// Full lighting of many small untextured objects in one draw: their vertices already in
        /// the world, each carrying which object it is; colour, surface and a short occluder list per object.
        /// </summary>
        Batched,
        /// <summary>
        /// A big flat face with no shadow on it (a wall, the ground, outside the tiles that list
        /// occluders): its ambient and key light worked out once for the face, where they are the
        /// same at every pixel; the texture, the highlight, the rim and the fog per pixel.
        /// </summary>
        Flat,
        /// <summary>
        /// Into a surface cache (<see cref="SurfaceCache"/>): what of a face's look does not change
        /// with the view (texture, ambient and key light, the shadows of what stands still, occluders
        /// looked up per tile of the cache), and the share of the key light that reaches it.
        /// </summary>
        Baked,
    }

    /// <summary>
    /// One build. <paramref name="cutout"/> drops pixels of (nearly) zero alpha, which only
    /// textures with holes and transparent surfaces need; <paramref name="points"/> adds the point
    /// lights. A software GL pays for a discard or a loop on every pixel even when it never
    /// happens, so builds leave out what their surface cannot use.
    /// </summary>
    public LitShader(Build build, bool cutout, bool points)
    {
        Kind = build;
        Tiled = build is Build.Tiled or Build.Baked;
        Cutout = cutout || build == Build.Unlit;
        Points = points && build is not (Build.Unlit or Build.Flat or Build.Baked);
        // The defines go right after the version line, which must come first.
        string defines = $"#version 330\n#define FLAT {(build == Build.Flat ? 1 : 0)}\n#define UNLIT {(build == Build.Unlit ? 1 : 0)}\n#define SHADOWS {(build == Build.Shadowed ? 1 : build is Build.Tiled or Build.Baked ? 2 : build == Build.Batched ? 3 : 0)}\n" +
                         $"#define BAKE {(build == Build.Baked ? 1 : 0)}\n" +
                         $"#define BATCHED {(build == Build.Batched ? 1 : 0)}\n#define BATCH_OBJECTS {MeshBatch.MaxObjects}\n" +
                         $"#define CUTOUT {(Cutout ? 1 : 0)}\n#define POINTS {(Points ? 1 : 0)}\n#define SMALL_OCCLUDERS {ContactShadowSelection.SmallReceiverOccluders * 2}\n";
        string fragment = defines + Fragment;
        Shader = Raylib.LoadShaderFromMemory(defines + Vertex, fragment);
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
        BatchObjects = Loc("batchObjects");
    }

    public Shader Shader { get; }

    public Build Kind { get; }

    /// <summary>Whether the build drops transparent pixels.</summary>
    public bool Cutout { get; }

    /// <summary>Whether the build adds point lights.</summary>
    public bool Points { get; }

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
    public int BatchObjects { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Set(int loc, Vector4 v) => ShaderUniforms.Set(Shader, loc, v, ShaderUniformDataType.Vec4);

    public void Set(int loc, Vector3 v) => ShaderUniforms.Set(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Set(int loc, Vector2 v) => ShaderUniforms.Set(Shader, loc, v, ShaderUniformDataType.Vec2);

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
