using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Feedback;

/// <summary>
/// Swells its object a little and back, over and over, from the scale it was made with (a glow
/// that breathes, a flame that flickers). It follows the game's clock, so a pause holds it still.
/// </summary>
public sealed class Breathe : Behaviour
{
    /// <summary>The most it grows, as a share of its own scale.</summary>
    [Authored] public float amount = 0.2f;

    /// <summary>Seconds of one swell and back.</summary>
    [Authored] public float period = 1f;

    private Vector3 rest;

    public override void HandleCreate() => rest = Transform.LocalScale;

    public override void HandleFrame()
    {
        float phase = period > 0f ? Time.Time / period : 0f;
        float k = 1f + amount * 0.5f * (1f - MathF.Cos(phase * MathF.Tau));
        Transform.LocalScale = rest * k;
    }
}
