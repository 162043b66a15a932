using Brisvane;
using Brisvane.Engine;

namespace Slingclimb.Climbing;

/// <summary>Shared limb handling of the two climbers: pinning, freeing and the checks on authored limbs.</summary>
internal static class ClimberLimbs
{
    /// <summary>Reports limbs that cannot be held (a scene error); they are skipped from then on.</summary>
    public static void Check(SceneObject[] limbs, Behaviour owner)
    {
        for (int i = 0; i < limbs.Length; i++)
        {
            var limb = limbs[i];
            if (limb is null)
                Debug.LogError($"{owner.Name}: limb {i} of stickyParts is missing; it is skipped.", owner);
            else if (limb.GetComponent<Stick>() is null || limb.GetComponent<RigidBody>() is null)
                Debug.LogError($"{owner.Name}: limb {limb.Name} needs a Stick and a rigid body; it is skipped.", owner);
        }
    }

    /// <summary>Reports a climber without its body or wall-ray origin (it then cannot be launched or grab).</summary>
    public static void CheckReferences(Behaviour owner, RigidBody? rb, SceneObject? checkForWall)
    {
        if (rb is null) Debug.LogError($"{owner.Name}: rb (the climber's main body) is not set; it cannot be launched.", owner);
        if (checkForWall is null) Debug.LogError($"{owner.Name}: checkForWall (the wall-ray origin) is not set; it cannot grab the wall.", owner);
        if (owner.Transform.ChildCount == 0) Debug.LogError($"{owner.Name}: the climber has no hips (first child).", owner);
    }

    public static void PinAll(SceneObject[] limbs)
    {
        foreach (var limb in limbs)
            if (limb is not null) Stick.Pin(limb);
    }

    public static void FreeAll(SceneObject[] limbs)
    {
        foreach (var limb in limbs)
            if (limb is not null) Stick.Free(limb);
    }

    /// <summary>The climber's hips: the first child of the climber object.</summary>
    public static Transform? Hips(Behaviour climber) =>
        climber.Transform.ChildCount > 0 ? climber.Transform.GetChild(0) : null;

    public static void Play(ParticleEffect? effect)
    {
        if (effect.IsPresent()) effect.Play();
    }

    public static void SetActive(Component? component, bool active)
    {
        if (component.IsPresent()) component.SceneObject.SetActive(active);
    }

    public static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsPresent()) obj.SetActive(active);
    }

    /// <summary>The jetpack's speed cap and lift, applied every physics step of a ride.</summary>
    public static void JetpackStep(RigidBody? rb, SceneObject[] limbs, SceneObject? jetpackModel)
    {
        SetActive(jetpackModel, true);
        FreeAll(limbs);
        if (rb is null) return;
        var v = rb.Velocity;
        if (v.Length() > ClimberTuning.JetpackTopSpeed) rb.Velocity = System.Numerics.Vector3.Normalize(v) * ClimberTuning.JetpackTopSpeed;
        rb.AddForce(new System.Numerics.Vector3(0f, ClimberTuning.JetpackLift, 0f));
    }

    /// <summary>Plays the two grab puffs (elements 0 and 1).</summary>
    public static void PlayGrabPuffs(ParticleEffect[] woof)
    {
        if (woof.Length > 0) Play(woof[0]);
        if (woof.Length > 1) Play(woof[1]);
    }

    /// <summary>Shows or hides the objects of the grab effects (they stay hidden during a jetpack ride).</summary>
    public static void ShowGrabEffects(ParticleEffect[] woof, ParticleEffect? impact, bool visible)
    {
        if (woof.Length > 0) SetActive(woof[0], visible);
        if (woof.Length > 1) SetActive(woof[1], visible);
        SetActive(impact, visible);
    }

    /// <summary>Zero velocity and an upright rotation.</summary>
    public static void Settle(RigidBody? rb)
    {
        if (rb is null) return;
        rb.Velocity = System.Numerics.Vector3.Zero;
        rb.Rotation = System.Numerics.Quaternion.Identity;
    }
}
