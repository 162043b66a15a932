namespace Brisvane.Engine;

/// <summary>A light; a directional light shines along its object's forward axis.</summary>
[StartupPriority(EnginePriority.Rendering)]
public sealed class Light : Behaviour
{
    [Authored] public LightType type = LightType.Directional;
    [Authored] public Color color = Color.White;
    [Authored] public float intensity = 1f;
    [Authored] public float range = 10f;
    [Authored] public bool castShadows = true;

    public LightType Type { get => type; set => type = value; }

    public Color Color { get => color; set => color = value; }

    public float Intensity { get => intensity; set => intensity = value; }

    public float Range { get => range; set => range = value; }

    public bool CastShadows { get => castShadows; set => castShadows = value; }

    public override void HandleEnable() => World.Rendering.Register(this);

    public override void HandleDisable() => World.Rendering.Unregister(this);
}
