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

    /// <summary>
    /// A jetpack ride, the same for both climbers: grab effects hidden, the body settled (and its
    /// pending forces dropped by a kinematic round trip), one frame after another until the hips
    /// reach the target, then the effects back, the jetpack off and the body settled again.
    /// <paramref name="landed"/> ends the climber's ride flag, <paramref name="free"/> then leaves it free to grab.
    /// </summary>
    /// <summary>
    /// The jetpack ride as a routine body: grab effects hidden, the body settled, a lift while
    /// belowTarget holds, then the effects shown, landed called, the jetpack hidden, the body
    /// settled again and free called. A ride that has ended (or never begun) is run again for
    /// the climber's next jetpack, so a ride allocates nothing.
    /// </summary>
    public sealed class JetpackRide : System.Collections.IEnumerator
    {
        private RigidBody? rb;
        private ParticleEffect[] woof = Array.Empty<ParticleEffect>();
        private ParticleEffect? impact;
        private SceneObject? jetpackModel;
        private Func<bool> belowTarget = static () => false;
        private Action landed = static () => { };
        private Action free = static () => { };
        private int step; // 0: not begun, 1: under way, 2: ended

        /// <summary>A ride of the list that is not under way (a new one joins the list when all are), set to begin.</summary>
        public static JetpackRide Next(List<JetpackRide> rides, RigidBody? rb, ParticleEffect[] woof, ParticleEffect? impact,
            SceneObject? jetpackModel, Func<bool> belowTarget, Action landed, Action free)
        {
            JetpackRide? ride = null;
            foreach (var r in rides)
                if (r.step != 1)
                {
                    ride = r;
                    break;
                }
            if (ride is null)
            {
                ride = new JetpackRide();
                rides.Add(ride);
            }
            ride.rb = rb;
            ride.woof = woof;
            ride.impact = impact;
            ride.jetpackModel = jetpackModel;
            ride.belowTarget = belowTarget;
            ride.landed = landed;
            ride.free = free;
            ride.step = 0;
            return ride;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                ShowGrabEffects(woof, impact, false);
                Settle(rb);
                if (rb is not null)
                {
                    rb.IsKinematic = true;
                    rb.IsKinematic = false;
                }
            }
            if (step != 1) return false;
            if (belowTarget()) return true;
            step = 2;
            ShowGrabEffects(woof, impact, true);
            landed();
            SetActive(jetpackModel, false);
            Settle(rb);
            free();
            return false;
        }

        public void Reset() => step = 0;
    }

    /// <summary>Zero velocity and an upright rotation.</summary>
    public static void Settle(RigidBody? rb)
    {
        if (rb is null) return;
        rb.Velocity = System.Numerics.Vector3.Zero;
        rb.Rotation = System.Numerics.Quaternion.Identity;
    }
}
