using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// Puts a randomly chosen texture into one texture property of one material of a renderer, on
/// the renderer's own material copy so other objects sharing the material keep theirs.
/// </summary>
public class RandomTexture : Behaviour
{
    public const string texturesErrorMessage = "textures array must contain at least one texture and no null texture.";
    public const string materialIndexErrorMessage = "materialIndex must be a valid material index for this renderer.";
    public const string texturePropertyNameErrorMessage = "The material's shader doesn't contain a texture with the given name.";

    [Authored(Optional = true)] public Renderer? renderer;
    [Authored] public Texture2D?[] textures = Array.Empty<Texture2D?>();
    [Authored] public int materialIndex;
    [Authored] public string texturePropertyName = "_BaseMap";
    [Authored] public bool randomizeOnAwake = true;

    public override void HandleCreate()
    {
        if (renderer is null) renderer = GetComponent<Renderer>();
        if (randomizeOnAwake) RandomizeTexture();
    }

    /// <summary>Editor step: an empty renderer field takes the object's own renderer.</summary>
    public virtual void HandleValidate()
    {
        if (renderer is null) renderer = GetComponent<Renderer>();
    }

    /// <summary>Sets a random texture; false, with a warning about the first failing field and nothing changed, when the set-up is wrong.</summary>
    public bool RandomizeTexture()
    {
        if (!IsTexturesFieldValid(textures))
        {
            Debug.LogWarning(texturesErrorMessage, this);
            return false;
        }
        if (!IsMaterialIndexFieldValid(materialIndex))
        {
            Debug.LogWarning(materialIndexErrorMessage, this);
            return false;
        }
        if (!IsTexturePropertyNameValid(texturePropertyName))
        {
            Debug.LogWarning(
                $"The material {materialIndex}'s shader doesn't have a texture property called {texturePropertyName}, so RandomTexture can't work propertly.",
                this);
            return false;
        }

        var texture = textures.Random();
        renderer!.Materials[materialIndex].SetTexture(texturePropertyName, texture);
        return true;
    }

    /// <summary>For wired listeners, which take operations without a result.</summary>
    public void RandomizeTextureNoReturn() => RandomizeTexture();

    private bool IsTexturesFieldValid(Texture2D?[]? candidates)
    {
        if (candidates is null || candidates.Length == 0) return false;
        foreach (var texture in candidates)
            if (texture is null) return false;
        return true;
    }

    private bool IsMaterialIndexFieldValid(int index) =>
        renderer.IsPresent() && renderer.SharedMaterial is not null && index >= 0 && index < renderer.SharedMaterials.Length;

    private bool IsTexturePropertyNameValid(string? propertyName) =>
        IsMaterialIndexFieldValid(materialIndex)
        && propertyName is not null
        && renderer!.SharedMaterials[materialIndex] is { } material
        && material.HasTexture(propertyName);

    // The choices the editor offers for texturePropertyName.
    private string[] GetTexturePropertyNames()
    {
        if (!IsMaterialIndexFieldValid(materialIndex)) return Array.Empty<string>();
        var material = renderer!.SharedMaterials[materialIndex];
        return material is not null ? material.GetTexturePropertyNames() : Array.Empty<string>();
    }
}
