namespace Brisvane.Engine;

/// <summary>
/// Draws its object with materials. The shared materials are the authored assets; reading
/// <see cref="Materials"/> makes per-object copies the first time, so changing them leaves other
/// objects that share the asset alone. Switched-off renderers are not drawn.
/// </summary>
[StartupPriority(EnginePriority.Rendering)]
public abstract class Renderer : Behaviour
{
    [Authored] private Material[] sharedMaterials = { Material.Default };
    [Authored] private bool castShadows = true;
    private Material[]? instances;

    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value ?? Array.Empty<Material>();
            instances = null;
        }
    }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value is null) return;
            if (sharedMaterials.Length == 0) sharedMaterials = new[] { value };
            else sharedMaterials[0] = value;
            instances = null;
        }
    }

    /// <summary>This object's own material copies (made on first use).</summary>
    public Material[] Materials
    {
        get
        {
            if (instances is null)
            {
                instances = new Material[sharedMaterials.Length];
                for (int i = 0; i < instances.Length; i++) instances[i] = new Material(sharedMaterials[i]);
            }
            return instances;
        }
    }

    public Material? Material => Materials.Length > 0 ? Materials[0] : null;

    /// <summary>The materials the renderer draws with: the copies once made, else the shared ones.</summary>
    public Material[] DrawMaterials => instances ?? sharedMaterials;

    public bool HasMaterialInstances => instances is not null;

    public bool CastShadows { get => castShadows; set => castShadows = value; }

    public override void HandleEnable() => World.Rendering.Register(this);

    public override void HandleDisable() => World.Rendering.Unregister(this);
}
