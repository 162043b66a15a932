namespace Brisvane.Engine;

/// <summary>
/// Stored content that is not a scene object: text, textures, sprites, materials, meshes and
/// configuration objects. Assets are shared by reference; <see cref="Clone{T}"/> makes a private copy.
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    /// <summary>A shallow private copy of the asset (arrays are copied, their elements shared).</summary>
    public static T Clone<T>(T asset) where T : Asset
    {
        var copy = (T)asset.MemberwiseClone();
        copy.AfterClone();
        return copy;
    }

    /// <summary>Lets an asset copy the collections it owns after a memberwise copy.</summary>
    protected virtual void AfterClone() { }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
