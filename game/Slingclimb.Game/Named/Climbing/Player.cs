using System.Collections;
using System.Numerics;
using Brisvane.Engine;
using Slingclimb;
using Slingclimb.Climbing;
using Slingclimb.Feedback;

/// <summary>
/// The player's climber: a ragdoll held to the wall by its four limbs. It grabs the wall on a
/// press while its wall ray finds the climbable layer (or within a moment after, see
/// <see cref="ClimberTuning.GrabGrace"/>), catches the edge of the wall when it falls past a gap
/// onto it, becomes pullable again 0.25 s later, and rides jetpacks. <see cref="stick"/> is true
/// while the climber is free and may grab.
/// </summary>
public class Player : Behaviour
{
    [Authored] public RigidBody? rb;
    [Authored] public SceneObject? checkForWall;
    [Authored] public SceneObject[] stickyParts = Array.Empty<SceneObject>();
    [Authored] public ParticleEffect[] woof = Array.Empty<ParticleEffect>();
    [Authored] public ParticleEffect? impact;

    /// <summary>True while the climber is free and may grab; false while it hangs and may be pulled.</summary>
    public bool stick;

    /// <summary>Set once the attempt is decided: no more grabbing or pulling.</summary>
    public bool end;

    /// <summary>True while a jetpack carries the climber.</summary>
    public bool jetPack;

    [Authored] public SceneObject? jetpack;

    /// <summary>World height to which the current jetpack ride carries the hips.</summary>
    public float maxHightJetpack;

    // Per world, so games running side by side (tests in parallel) keep their own.
    private static readonly PerWorldValue<int> stars = new();

    /// <summary>Stars grabbed in the current attempt.</summary>
    public static int starsCount
    {
        get => stars.Value;
        set => stars.Value = value;
    }

    private Transform? Hips => ClimberLimbs.Hips(this);

    /// <summary>Until when a tap in flight still grabs once the wall comes (game time); below 0: no tap waiting.</summary>
    private float grabWantedUntil = -1f;

    /// <summary>The wall ray met the climbable layer in the last frame.</summary>
    private bool facedWall = true;

    // Made once: a grab schedules it, and a grab happens every launch.
    private readonly Action pullableAgain;

    public Player()
    {
        pullableAgain = PullableAgain;
        belowJetpackTarget = () => Hips is { } hips && maxHightJetpack > hips.Position.Y;
        jetpackLanded = () => jetPack = false;
        jetpackFree = () => stick = true;
    }

    // The jetpack ride's callables and its routine body, made once (a ride in play allocates nothing).
    private readonly Func<bool> belowJetpackTarget;
    private readonly Action jetpackLanded, jetpackFree;
    private readonly List<JetpackRide> rides = new(1) { new JetpackRide() };

    public override void HandleStart()
    {
        ClimberLimbs.Check(stickyParts, this);
        ClimberLimbs.CheckReferences(this, rb, checkForWall);
        if (Hips is { } hips) Force.newHipsPosition = hips.Position;
        pose = ClimberPose.Take(this);
        ClimberLimbs.SetActive(jetpack, false);
        ClimberLimbs.Settle(rb);
        ClimberLimbs.PinAll(stickyParts);
    }

    /// <summary>How the climber hangs, head up: a grab puts it back in this pose.</summary>
    private ClimberPose? pose;

    public override void HandleFrame()
    {
        if (checkForWall is null) return;
        bool free = stick && !jetPack && !end;
        if (!free) grabWantedUntil = -1f;
        else if (ClimbPointer.Of(World).Down) grabWantedUntil = Time.Time + ClimberTuning.GrabGrace;
        bool wanted = free && grabWantedUntil >= 0f;

        bool facesWall = Physics.Raycast(checkForWall.Transform.Position, Vector3.UnitZ, out var hit, float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers) &&
                         hit.SceneObject.Layer == ClimberTuning.ClimbableLayer;
        bool cameOverWall = facesWall && !facedWall;
        facedWall = facesWall;
        if (!facesWall)
        {
            // A tap with no wall to take waits a moment for the wall; once that is over, it missed.
            if (wanted && Time.Time > grabWantedUntil)
            {
                grabWantedUntil = -1f;
                GameSounds.Play(GameSounds.Miss);
            }
            return;
        }

        var facing = hit.SceneObject;
        if (facing.Tag == SceneTags.MovingGround)
        {
            var platform = facing.Transform.Parent?.SceneObject.GetComponent<MoveBackAndForth>();
            if (platform is not null) platform.Enabled = false;
        }

        // Falling past a gap onto the wall below, the climber catches its edge: a missed jump costs
        // that jump, not the way back down to the ground.
        bool catchesEdge = free && cameOverWall && rb is not null && rb.Velocity.Y < 0f;
        if (wanted || catchesEdge)
        {
            grabWantedUntil = -1f;
            if (jetpack.IsPresent() && jetpack.ActiveSelf) jetpack.SetActive(false);
            ClimberLimbs.Play(impact);
            GameSounds.Play(GameSounds.Grab);
            Stick();
        }
    }

    /// <summary>Pins all limbs where they are; 0.25 s later the climber can be pulled again.</summary>
    public void Stick()
    {
        ClimberLimbs.Settle(rb);
        if (Hips is { } hips) pose?.Upright(hips);
        ClimberLimbs.PinAll(stickyParts);
        Woof();
        RunAfter(ClimberTuning.PullableAfterGrab, pullableAgain);
    }

    /// <summary>Frees all limbs; the climber flies.</summary>
    public void Unstick()
    {
        ClimberLimbs.FreeAll(stickyParts);
        stick = true;
    }

    private void Woof() => ClimberLimbs.PlayGrabPuffs(woof);

    private void PullableAgain()
    {
        if (Hips is { } hips) Force.newHipsPosition = hips.Position;
        stick = false;
    }

    /// <summary>Starts a jetpack ride to <see cref="maxHightJetpack"/>.</summary>
    public void JetPack() => RunRoutine(JetPackCountDown());

    public override void HandlePhysicsStep()
    {
        if (!jetPack) return;
        ClimberLimbs.JetpackStep(rb, stickyParts, jetpack);
    }

    /// <summary>The ride: grab effects hidden, lift until the hips reach the target height, then free with zero velocity.</summary>
    public IEnumerator JetPackCountDown() =>
        JetpackRide.Next(rides, rb, woof, impact, jetpack, belowJetpackTarget, jetpackLanded, jetpackFree);
}
