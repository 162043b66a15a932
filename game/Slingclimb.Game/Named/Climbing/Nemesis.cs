using System.Collections;
using System.Numerics;
using Brisvane.Engine;
using Slingclimb;
using Slingclimb.Climbing;
using Slingclimb.Feedback;

/// <summary>
/// The rival: a second ragdoll climber driven by a timer. It hangs where it was made until the race
/// starts (<see cref="StartRace"/>, at the player's first launch), leaves the wall a quarter
/// second later, and from then on grabs whenever its wall ray finds the climbable layer, hangs 1 to
/// 1.5 s, pushes itself up with a random force, flies 1 to 2 s, and repeats until the attempt is
/// decided. Its <see cref="stick"/> is true while it is attached.
/// </summary>
public class Nemesis : Behaviour
{
    [Authored] public RigidBody? rb;
    [Authored] public SceneObject? checkForWall;
    [Authored] public SceneObject[] stickyParts = Array.Empty<SceneObject>();
    [Authored] public ParticleEffect? impact;

    /// <summary>The rival's progress bar, found at start.</summary>
    public Slider? slider;

    /// <summary>True while the rival is attached to the wall.</summary>
    public bool stick;

    [Authored] public ParticleEffect[] woof = Array.Empty<ParticleEffect>();

    private Vector3 startPosition;
    private float endYPosition;
    private SceneObject? nemesis;
    private bool startClimbing;

    /// <summary>Set once the attempt is decided; ends the climb routine.</summary>
    public bool end;

    private bool waitForFeedback;
    private bool firstTimeImpact;

    public float maxHightJetpack;

    [Authored] public SceneObject? jetpack;

    public bool jetPack;

    /// <summary>The least time it hangs between two jumps (the level's pace; it hangs from this to half a second more).</summary>
    public float hangFrom = ClimberTuning.RivalHangMin;
    /// <summary>How the rival hangs, head up: a grab puts it back in this pose.</summary>
    private ClimberPose? pose;

    private bool reportedNoSlider;
    private bool reportedNoSpan;

    public override void HandleStart()
    {
        ClimberLimbs.Check(stickyParts, this);
        ClimberLimbs.CheckReferences(this, rb, checkForWall);
        ClimberLimbs.SetActive(jetpack, false);
        slider = Find(SceneNames.RivalBar)?.GetComponent<Slider>();
        nemesis = ClimberLimbs.Hips(this)?.SceneObject;
        if (nemesis is not null) startPosition = nemesis.Transform.LocalPosition;
        pose = ClimberPose.Take(this);
        Stick();
    }

    /// <summary>True once the race has started for the rival.</summary>
    public bool RaceStarted { get; private set; }

    /// <summary>
    /// The race is on: the rival jumps after its first wait (its reaction to the start), then
    /// climbs. Until then it hangs where it was made, however long the player takes; only the
    /// first call starts it.
    /// </summary>
    public void StartRace()
    {
        if (RaceStarted || !IsActiveAndEnabled) return;
        RaceStarted = true;
        RunRoutine(NextClimb());
    }

    /// <summary>Attaches all limbs where they are.</summary>
    public void Stick()
    {
        ClimberLimbs.Settle(rb);
        if (nemesis is not null) pose?.Upright(nemesis.Transform);
        ClimberLimbs.PinAll(stickyParts);
        stick = true;
        if (waitForFeedback) Woof();
        waitForFeedback = true;
    }

    /// <summary>
    /// A hold caught one of its limbs in flight: it hangs there as from the wall, head up (its
    /// hanging pose around the hips where they are, every limb held), instead of dangling by a hand
    /// or a foot. The climb goes on as ever: its next grab and jump come when its timer says.
    /// </summary>
    public void CaughtByHold()
    {
        if (stick || end || jetPack || pose is null || nemesis is null) return;
        ClimberLimbs.Settle(rb);
        pose.Upright(nemesis.Transform);
        ClimberLimbs.PinAll(stickyParts);
    }

    /// <summary>Frees all limbs and pushes up with a whole-number force from 21000 to 23999.</summary>
    public void Unstick()
    {
        ClimberLimbs.FreeAll(stickyParts);
        int push = Random.Range(ClimberTuning.RivalPushMin, ClimberTuning.RivalPushEnd);
        rb?.AddForce(new Vector3(0f, push, 0f));
        GameSounds.Play(GameSounds.RivalJump, 0.45f);
        stick = false;
    }

    /// <summary>Starts a jetpack ride to <see cref="maxHightJetpack"/>.</summary>
    public void JetPack() => RunRoutine(JetPackCountDown());

    private void Woof() => ClimberLimbs.PlayGrabPuffs(woof);

    // The climbing loop runs as one routine per hop, each starting the next as it ends; two bodies
    // take turns (the ending one is still running when it starts the other), so no hop allocates.
    private ClimbLoop[]? climbs;
    private int nextClimb;

    private ClimbLoop NextClimb()
    {
        climbs ??= [new ClimbLoop(this), new ClimbLoop(this)];
        var body = climbs[nextClimb];
        nextClimb ^= 1;
        body.Reset();
        return body;
    }

    /// <summary>
    /// One hop: grab where the wall ray finds the climbable layer, hang 1 to 1.5 s, jump, fly 1 to
    /// 2 s, and start the next hop. The very first hop is the start of the race: a quarter second,
    /// and the rival (hanging since it was made) jumps at once.
    /// </summary>
    private sealed class ClimbLoop(Nemesis rival) : IEnumerator
    {
        private readonly WaitSeconds wait = new(0f);
        private int step;

        public object? Current => wait;

        public void Reset() => step = 0;

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    if (!rival.startClimbing)
                    {
                        step = 1;
                        wait.Seconds = ClimberTuning.RivalFirstWait;
                        return true;
                    }
                    return Hang();
                case 1:
                    rival.startClimbing = true;
                    if (rival.end)
                    {
                        step = 4;
                        return false;
                    }
                    goto case 2;
                case 2:
                    rival.Unstick();
                    step = 3;
                    wait.Seconds = rival.Random.Range(ClimberTuning.RivalFlightMin, ClimberTuning.RivalFlightMax);
                    return true;
                case 3:
                    step = 4;
                    rival.RunRoutine(rival.NextClimb());
                    return false;
                default:
                    return false;
            }
        }

        private bool Hang()
        {
            rival.GrabIfFacingWall();
            if (rival.end)
            {
                step = 4;
                return false;
            }
            step = 2;
            wait.Seconds = rival.Random.Range(rival.hangFrom, rival.hangFrom + (ClimberTuning.RivalHangMax - ClimberTuning.RivalHangMin));
            return true;
        }
    }

    private void GrabIfFacingWall()
    {
        if (checkForWall is not null &&
            Physics.Raycast(checkForWall.Transform.Position, Vector3.UnitZ, out var hit, float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers) &&
            hit.SceneObject.Layer == ClimberTuning.ClimbableLayer)
        {
            if (firstTimeImpact) ClimberLimbs.Play(impact);
            firstTimeImpact = true;
            Stick();
        }
    }

    public override void HandleFrame()
    {
        if (endYPosition == 0f && Find(SceneNames.End) is { } finish) endYPosition = finish.Transform.Position.Y;
        if (slider is null || nemesis is null)
        {
            if (!reportedNoSlider && slider is null)
            {
                reportedNoSlider = true;
                Brisvane.Debug.LogError($"{Name}: no active \"{SceneNames.RivalBar}\" slider was found at start; the rival's progress is not shown.", this);
            }
            return;
        }
        float span = endYPosition - startPosition.Y;
        if (span == 0f)
        {
            // No finish above the start (none found yet, or one at the start height): there is
            // no progress to show, and a division by zero would fill the bar and lose the attempt.
            if (!reportedNoSpan)
            {
                reportedNoSpan = true;
                Brisvane.Debug.LogWarning($"{Name}: the finish is at the rival's start height {startPosition.Y}; its progress bar stays where it is until there is a finish to measure against.", this);
            }
            return;
        }
        slider.Value = (nemesis.Transform.Position.Y - startPosition.Y) / span;
    }

    public override void HandlePhysicsStep()
    {
        if (!jetPack) return;
        ClimberLimbs.JetpackStep(rb, stickyParts, jetpack);
    }

    public IEnumerator JetPackCountDown() =>
        JetpackRide.Next(rides, rb, woof, impact, jetpack, belowJetpackTarget, jetpackLanded, jetpackFree);

    // The jetpack ride's callables and its routine body, made once (a ride in play allocates nothing).
    private readonly Func<bool> belowJetpackTarget;
    private readonly Action jetpackLanded, jetpackFree;
    private readonly List<JetpackRide> rides = new(1) { new JetpackRide() };

    public Nemesis()
    {
        belowJetpackTarget = () => nemesis is not null && maxHightJetpack > nemesis.Transform.Position.Y;
        jetpackLanded = () => jetPack = false;
        jetpackFree = () => stick = true;
    }

    // Read-only views for the game flow, tools and tests.
    public float EndYPosition => endYPosition;
    public Vector3 StartPosition => startPosition;
    public bool StartClimbing => startClimbing;
}
