namespace Brisvane.Engine.Desktop;

/// <summary>Switches of the desktop renderer that trade looks for speed.</summary>
public sealed class RenderSettings
{
    /// <summary>Soft contact shadows from small objects (limbs, holds, props) on what is behind them.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>
    /// Objects taller on screen than this share of the view's height (walls, floors, platforms)
    /// cast no contact shadow; so the shadows work at any world scale.
    /// </summary>
    public float MaxShadowCasterScreenShare { get; set; } = 0.35f;

    /// <summary>Draw particle effects.</summary>
    public bool Particles { get; set; } = true;
}
