using System.Numerics;

namespace Brisvane.Engine;

/// <summary>One live particle of an effect (world space).</summary>
public struct Particle
{
    public Vector3 Position { get; set; }

    public Vector3 Velocity { get; set; }

    public float Age { get; set; }

    public float Lifetime { get; set; }

    public float StartSize { get; set; }

    /// <summary>Degrees about the view axis.</summary>
    public float Rotation { get; set; }

    /// <summary>Degrees a second.</summary>
    public float AngularVelocity { get; set; }

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life01 => Lifetime > 0f ? Age / Lifetime : 1f;
}
