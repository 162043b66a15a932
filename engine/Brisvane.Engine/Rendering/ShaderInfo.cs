namespace Brisvane.Engine;

/// <summary>What the renderer knows of a shader: its name and the texture properties it reads.</summary>
public sealed class ShaderInfo
{
    public const string BaseMap = "_BaseMap";
    public const string EmissionMap = "_EmissionMap";

    /// <summary>Lit by the scene's lights, ambient and fog.</summary>
    public static readonly ShaderInfo Lit = new("Lit", BaseMap, EmissionMap);

    /// <summary>Flat colour times texture, no lighting.</summary>
    public static readonly ShaderInfo Unlit = new("Unlit", BaseMap);

    public ShaderInfo(string name, params string[] texturePropertyNames)
    {
        Name = name;
        TexturePropertyNames = texturePropertyNames;
    }

    public string Name { get; }

    public IReadOnlyList<string> TexturePropertyNames { get; }

    public bool HasTexture(string property) => TexturePropertyNames.Contains(property);
}
