/*
 * Holds a light's authored settings and ties its place in the world's render scene to its enabled
 * state: enabling registers it, disabling takes it out. The numeric setters pass through
 * SettingCheck first, while type, colour and shadow flag are stored as given.
 */
namespace Brisvane.Engine;

/// <summary>A light; a directional light shines along its object's forward axis.</summary>
[StartupPriority(EnginePriority.Rendering)]
public sealed class Light : Behaviour
{
    [Authored] private LightType type = LightType.Directional;
    [Authored] private Color color = Color.White;
    [Authored] private float intensity = 1f;
    [Authored] private float range = 10f;
    [Authored] private bool castShadows = true;

    public LightType Type { get => type; set => type = value; }

    public Color Color { get => color; set => color = value; }

    public float Intensity
    {
        get => intensity;
        set
        {
            // A refused value leaves the old intensity standing. Zero is accepted here, whereas
            // Range must be above zero.
            if (SettingCheck.NotNegative(value, this, nameof(Intensity))) intensity = value;
        }
    }

    public float Range
    {
        get => range;
        set
        {
            if (SettingCheck.Positive(value, this, nameof(Range))) range = value;
        }
    }

    public bool CastShadows { get => castShadows; set => castShadows = value; }

    public override void HandleEnable() => World.Rendering.Register(this);

    public override void HandleDisable() => World.Rendering.Unregister(this);
}
