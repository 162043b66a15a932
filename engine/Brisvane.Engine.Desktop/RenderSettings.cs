namespace Brisvane.Engine.Desktop;

/// <summary>Switches of the desktop renderer that trade looks for speed.</summary>
public sealed class RenderSettings
{
    /// <summary>Soft contact shadows from small objects (limbs, holds, props) on what is behind them.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Objects larger than this (world units, radius) cast no contact shadow.</summary>
    public float MaxShadowCasterRadius { get; set; } = 3f;

    /// <summary>Draw particle effects.</summary>
    public bool Particles { get; set; } = true;
}
