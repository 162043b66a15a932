/*
 * Builds the game's particle effects in code, so their look is tuned here through plain property
 * values. Each public method has Make create a child of the given object with a ParticleEffect on
 * it, then fills in the settings and returns the component for the caller to keep. The chalk,
 * impact and star effects are bursts with no steady emission and do not play on awake, so the
 * caller has to start them. The flame and the shimmer loop and play on awake, so they need no such
 * call. Nothing is stored between calls.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;

namespace Slingclimb.Feedback;

/// <summary>The particle effects of the game, as child objects with tuned settings.</summary>
internal static class Effects
{
    /// <summary>A puff of chalk dust where a hand grabs.</summary>
    public static ParticleEffect ChalkPuff(SceneObject parent, string name, Vector3 localPosition)
    {
        var e = Make(parent, name, localPosition);
        e.Duration = 0.3f;
        // The whole puff comes from this burst, because the emission rate below is zero.
        e.BurstCount = 14;
        e.EmissionRate = 0f;
        e.StartLifetime = new Vector2(0.35f, 0.7f);
        e.StartSpeed = new Vector2(2.5f, 6f);
        e.StartSize = new Vector2(0.5f, 1.1f);
        // Chalk spreads as it fades: a particle that starts at 1.1 ends at 1.98, while the other
        // effects shrink.
        e.EndSizeMultiplier = 1.8f;
        e.StartColor = new Color(1f, 1f, 1f, 0.9f);
        e.EndColor = new Color(1f, 1f, 1f, 0f);
        e.Drag = 3f;
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.3f;
        return e;
    }

    /// <summary>A ring of sparks when the climber slaps onto the wall.</summary>
    public static ParticleEffect ImpactRing(SceneObject parent, string name, Vector3 localPosition, Color tint)
    {
        var e = Make(parent, name, localPosition);
        // A grab should be felt: a dense, bright, wide burst.
        e.Duration = 0.2f;
        e.BurstCount = 40;
        e.EmissionRate = 0f;
        e.StartLifetime = new Vector2(0.3f, 0.55f);
        e.StartSpeed = new Vector2(14f, 22f);
        e.StartSize = new Vector2(0.8f, 1.4f);
        e.EndSizeMultiplier = 0.25f;
        e.StartColor = Ui.Lighter(tint, 0.75f);
        // Fading to the tint itself at zero alpha, not to a clear black or white, keeps the hue
        // steady while the sparks vanish.
        e.EndColor = tint.WithAlpha(0f);
        e.Drag = 4f;
        e.Shape = ParticleShape.Ring;
        e.ShapeRadius = 1.2f;
        e.Additive = true;
        return e;
    }

    /// <summary>The jetpack's exhaust, looping while its object is active.</summary>
    public static ParticleEffect Flame(SceneObject parent, string name, Vector3 localPosition)
    {
        var e = Make(parent, name, localPosition, playOnAwake: true);
        e.Loop = true;
        e.Duration = 1f;
        e.EmissionRate = 55f;
        // Leaves headroom: 55 a second living at most 0.4 seconds is about 22 alive at once.
        // Raising the rate or lifetime far enough would make this cap thin the flame.
        e.MaxParticles = 60;
        e.StartLifetime = new Vector2(0.2f, 0.4f);
        e.StartSpeed = new Vector2(8f, 12f);
        e.StartSize = new Vector2(0.5f, 0.9f);
        e.EndSizeMultiplier = 0.1f;
        e.StartColor = Color.FromHex("#FFE27A");
        e.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        e.Shape = ParticleShape.Cone;
        e.ConeAngle = 12f;
        e.ShapeRadius = 0.2f;
        e.Additive = true;
        // Cones open along the object's up axis: point it down.
        e.Transform.LocalRotation = MathUtil.FromEuler(180f, 0f, 0f);
        return e;
    }

    /// <summary>Golden sparkles when a star is taken.</summary>
    public static ParticleEffect StarBurst(SceneObject parent, string name)
    {
        var e = Make(parent, name, Vector3.Zero);
        e.Duration = 0.3f;
        e.BurstCount = 30;
        e.EmissionRate = 0f;
        // Must stay at or above the burst of 30, or part of the burst would be cut.
        e.MaxParticles = 40;
        e.StartLifetime = new Vector2(0.5f, 0.9f);
        e.StartSpeed = new Vector2(6f, 12f);
        e.StartSize = new Vector2(0.5f, 1.0f);
        e.EndSizeMultiplier = 0.1f;
        e.StartColor = Color.FromHex("#FFF2A6");
        e.EndColor = new Color(1f, 0.7f, 0.1f, 0f);
        e.Drag = 2.5f;
        e.Gravity = 0.15f;
        e.Additive = true;
        return e;
    }

    /// <summary>A slow shimmer around something worth taking.</summary>
    public static ParticleEffect Shimmer(SceneObject parent, string name, Color tint)
    {
        var e = Make(parent, name, Vector3.Zero, playOnAwake: true);
        e.Loop = true;
        e.Duration = 1f;
        e.EmissionRate = 6f;
        // At 6 a second and at most 1.4 seconds each, about 8 are alive, so the cap is not
        // reached.
        e.MaxParticles = 12;
        e.StartLifetime = new Vector2(0.8f, 1.4f);
        e.StartSpeed = new Vector2(0.5f, 1.5f);
        e.StartSize = new Vector2(0.3f, 0.6f);
        e.EndSizeMultiplier = 0f;
        e.StartColor = tint;
        e.EndColor = tint.WithAlpha(0f);
        e.ShapeRadius = 1.5f;
        e.Additive = true;
        return e;
    }

    /// <summary>
    /// The position is relative to the parent, so the effect moves along with it. Playing on awake
    /// is off unless asked for, which keeps a burst from firing as soon as it is built.
    /// </summary>
    private static ParticleEffect Make(SceneObject parent, string name, Vector3 localPosition, bool playOnAwake = false)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = localPosition;
        var e = o.AddComponent<ParticleEffect>();
        e.PlayOnAwake = playOnAwake;
        return e;
    }
}
