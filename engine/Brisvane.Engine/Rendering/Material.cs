/*
 * Stores a surface's look and counts changes so that caches can tell when to refresh. Setting the
 * colour, the emission or a texture raises Version, and MainTexture goes through the same texture
 * methods under the shader's base map name. The copy constructor gives Renderer its per-object
 * instances.
 */
using System.Numerics;

namespace Brisvane.Engine;

/// <summary>How a surface looks: a shader, a colour and named textures.</summary>
public sealed class Material : Asset
{
    /// <summary>
    /// Ordinal comparison makes property names case-sensitive.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private Color color = Color.White;
    private Color emission = Color.Black;

    public Material() => Name = "Material";

    public Material(string name, Color color, ShaderInfo? shader = null)
    {
        Name = name;
        this.color = color;
        Shader = shader ?? ShaderInfo.Lit;
    }

    /// <summary>A copy of another material (a per-object instance starts as one).</summary>
    public Material(Material source)
    {
        // The suffix is added on each copy, so a copy of "Gem (Instance)" is named "Gem (Instance)
        // (Instance)".
        Name = source.Name + " (Instance)";
        Shader = source.Shader;
        color = source.color;
        emission = source.emission;
        Smoothness = source.Smoothness;
        TextureScale = source.TextureScale;
        // The copy gets its own dictionary, so a later SetTexture on one material leaves the other
        // alone. Writing the entries directly skips the shader check and the version count: a copy
        // starts at Version 0 whatever the source had reached.
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
    }

    /// <summary>
    /// One shared object, which renderers start out with, so changing it shows on all that still
    /// use it.
    /// </summary>
    public static Material Default { get; } = new("Default", new Color(0.8f, 0.8f, 0.8f, 1f));

    public ShaderInfo Shader { get; set; } = ShaderInfo.Lit;

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Version++;
        }
    }

    /// <summary>Light the surface gives off by itself (added after lighting).</summary>
    public Color Emission
    {
        get => emission;
        set
        {
            emission = value;
            Version++;
        }
    }

    public float Smoothness { get; set; } = 0.2f;

    /// <summary>Tiling of the base texture.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Grows on every change, for renderers that cache.</summary>
    public int Version { get; private set; }

    public Texture2D? MainTexture
    {
        get => GetTexture(ShaderInfo.BaseMap);
        set => SetTexture(ShaderInfo.BaseMap, value);
    }

    public bool HasTexture(string property) => Shader.HasTexture(property);

    public string[] GetTexturePropertyNames() => Shader.TexturePropertyNames.ToArray();

    public void SetTexture(string property, Texture2D? texture)
    {
        // A refused name changes neither the dictionary nor Version. A null texture under a known
        // name is stored and does count as a change.
        if (!Shader.HasTexture(property))
        {
            Log.Warning($"Material {Name}'s shader {Shader.Name} has no texture property {property}.", this);
            return;
        }
        textures[property] = texture;
        Version++;
    }

    public Texture2D? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;
}
