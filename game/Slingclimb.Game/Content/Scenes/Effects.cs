/*
 * Builds particle effects as children of a given parent, each returned as a configured component.
 * Every recipe calls Make for the object, its local position and its PlayOnAwake flag, then
 * overrides the settings it cares about; the rest keep the component's defaults. Chalk, impact and
 * star effects are single bursts with no continuous emission, and they do not play on awake, so
 * the caller has to trigger them. Flame and shimmer loop and start by themselves. All of them end
 * at alpha 0, so particles fade out rather than vanish.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;

namespace Slingclimb.Content;

/// <summary>The particle effects of the game, as child objects with tuned settings.</summary>
internal static class Effects
{
    /// <summary>A puff of chalk dust where a hand grabs.</summary>
    public static ParticleEffect ChalkPuff(SceneObject parent, string name, Vector3 localPosition)
    {
        var e = Make(parent, name, localPosition);
        e.Duration = 0.3f;
        e.burstCount = 14;
        e.emissionRate = 0f;
        e.startLifetime = new Vector2(0.35f, 0.7f);
        e.startSpeed = new Vector2(2.5f, 6f);
        e.startSize = new Vector2(0.5f, 1.1f);
        // Grows while it fades, so the dust seems to spread: a 1.1 particle ends near 2.
        e.endSizeMultiplier = 1.8f;
        e.startColor = new Color(1f, 1f, 1f, 0.9f);
        e.endColor = new Color(1f, 1f, 1f, 0f);
        e.drag = 3f;
        e.shape = ParticleShape.Sphere;
        e.shapeRadius = 0.3f;
        return e;
    }

    /// <summary>A ring of sparks when the climber slaps onto the wall.</summary>
    public static ParticleEffect ImpactRing(SceneObject parent, string name, Vector3 localPosition, Color tint)
    {
        var e = Make(parent, name, localPosition);
        e.Duration = 0.2f;
        e.burstCount = 22;
        e.emissionRate = 0f;
        e.startLifetime = new Vector2(0.25f, 0.45f);
        e.startSpeed = new Vector2(9f, 14f);
        e.startSize = new Vector2(0.45f, 0.8f);
        e.endSizeMultiplier = 0.2f;
        // Sparks start lighter than the tint and fade towards the tint itself, so the hit keeps
        // the caller's colour.
        e.startColor = Ui.Lighter(tint, 0.5f);
        e.endColor = tint.WithAlpha(0f);
        e.drag = 4f;
        e.shape = ParticleShape.Ring;
        e.shapeRadius = 1.2f;
        e.additive = true;
        return e;
    }

    /// <summary>The jetpack's exhaust, looping while its object is active.</summary>
    public static ParticleEffect Flame(SceneObject parent, string name, Vector3 localPosition)
    {
        var e = Make(parent, name, localPosition, playOnAwake: true);
        e.Loop = true;
        e.Duration = 1f;
        e.emissionRate = 55f;
        // At 55 a second and at most 0.4 s of life, about 22 particles are alive at once, well
        // under this cap; raising rate or lifetime far enough would reach it.
        e.maxParticles = 60;
        e.startLifetime = new Vector2(0.2f, 0.4f);
        e.startSpeed = new Vector2(8f, 12f);
        e.startSize = new Vector2(0.5f, 0.9f);
        e.endSizeMultiplier = 0.1f;
        e.startColor = Color.FromHex("#FFE27A");
        e.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        e.shape = ParticleShape.Cone;
        e.coneAngle = 12f;
        e.shapeRadius = 0.2f;
        e.additive = true;
        // Cones open along the object's up axis: point it down.
        e.Transform.LocalRotation = MathUtil.FromEuler(180f, 0f, 0f);
        return e;
    }

    /// <summary>Golden sparkles when a star is taken.</summary>
    public static ParticleEffect StarBurst(SceneObject parent, string name)
    {
        var e = Make(parent, name, Vector3.Zero);
        e.Duration = 0.3f;
        e.burstCount = 30;
        e.emissionRate = 0f;
        // Leaves room for one burst of 30; a second one within the 0.9 s lifetime could need up to
        // 60 and meet the cap.
        e.maxParticles = 40;
        e.startLifetime = new Vector2(0.5f, 0.9f);
        e.startSpeed = new Vector2(6f, 12f);
        e.startSize = new Vector2(0.5f, 1.0f);
        e.endSizeMultiplier = 0.1f;
        e.startColor = Color.FromHex("#FFF2A6");
        e.endColor = new Color(1f, 0.7f, 0.1f, 0f);
        e.drag = 2.5f;
        e.gravity = 0.15f;
        e.additive = true;
        return e;
    }

    /// <summary>A slow shimmer around something worth taking.</summary>
    public static ParticleEffect Shimmer(SceneObject parent, string name, Color tint)
    {
        var e = Make(parent, name, Vector3.Zero, playOnAwake: true);
        e.Loop = true;
        e.Duration = 1f;
        e.emissionRate = 6f;
        // Steady emission needs about 6 × 1.4 = 8.4 particles, so 12 is enough.
        e.maxParticles = 12;
        e.startLifetime = new Vector2(0.8f, 1.4f);
        e.startSpeed = new Vector2(0.5f, 1.5f);
        e.startSize = new Vector2(0.3f, 0.6f);
        e.endSizeMultiplier = 0f;
        e.startColor = tint;
        e.endColor = tint.WithAlpha(0f);
        // Only the radius is set here; the shape stays the component's default.
        e.shapeRadius = 1.5f;
        e.additive = true;
        return e;
    }

    /// <summary>
    /// Leaves playOnAwake off unless asked, which is what keeps burst effects silent until
    /// triggered.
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
