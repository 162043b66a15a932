namespace Brisvane.Engine;

/// <summary>How a force is applied to a rigid body.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (mass-dependent) for one physics step.</summary>
    Force,
    /// <summary>A continuous acceleration (mass-independent) for one physics step.</summary>
    Acceleration,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
    /// <summary>An instant change of velocity.</summary>
    VelocityChange,
}
