using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Climbing;
using Slingclimb.Composition;

namespace Slingclimb.Tools;

/// <summary>
/// A bot that plays through the real input path: before every frame it looks at the game and sets
/// the scripted pointer (press, drag, release), exactly as a player's finger would. It plays like
/// the person its <see cref="HumanModel"/> describes: it sees what happens only after its reaction
/// time, thinks before each pull, taps to grab a set time after letting go (or, over a gap, as soon
/// as it sees wall again), holds the pointer through pick-ups it can reach, and presses the panels'
/// buttons. A person (<see cref="HumanModel.Person"/>) draws each of those figures afresh, presses
/// and drags in a window's pixels at a hand's pace, reads a panel before pressing its button, and,
/// unless it knows the course, taps when its rhythm says so and again when the tap missed.
/// </summary>
public sealed class AutoplayBot
{
    private enum Phase
    {
        Idle,
        Pulling,
        Grabbing,
        Clicking,
    }

    private const float FramesPerSecond = 60f;

    private readonly World world;
    private readonly ScriptedInput input;
    private readonly GameRandom random;
    private Phase phase;
    private int frame;
    private int phaseFrame;
    private int pullFrames;
    private float pullLength;
    private Vector2 pressAt;
    private Button? clicking;
    private int clickAt = -1;
    private int pullAt = -1;
    private int grabAt = -1;
    private int grabbedAt = -1;
    private bool waitingForWall;
    private bool wasRiding;

    // A person's own state: the figures drawn for the current pull and tap, and what it saw last.
    private readonly PersonTimings? person;
    private int tapFrames;
    private int retryAfter = 30;
    private int lastGrabPress = -1;
    private Vector2 pullFrom, pullTo;

    public AutoplayBot(World world, ScriptedInput input, int seed, HumanModel player)
    {
        this.world = world;
        this.input = input;
        random = new GameRandom(seed ^ 0x5EED);
        Human = player;
        person = player.Person;
    }

    /// <param name="reactionFrames">Frames the bot takes to react to what it sees.</param>
    /// <param name="dawdleSeconds">Extra seconds it idles on the wall before each pull.</param>
    public AutoplayBot(World world, ScriptedInput input, int seed, int reactionFrames = 15, float dawdleSeconds = 0f)
        : this(world, input, seed, HumanModel.Quick with
        {
            Name = dawdleSeconds > 0f ? "dawdle" : HumanModel.Quick.Name,
            Reaction = reactionFrames / FramesPerSecond,
            Think = HumanModel.Quick.Think + dawdleSeconds,
        })
    {
    }

    public HumanModel Human { get; }

    /// <summary>Call before each frame: sets the input the frame will see.</summary>
    public void BeforeFrame()
    {
        frame++;
        var state = GameInstance.GameflowMgr?.CurrentState;
        var ui = GameSceneContent.Current?.Refs?.Ui;
        if (ui is null || state is null)
        {
            input.Release();
            return;
        }

        if (phase == Phase.Clicking)
        {
            ContinueClick();
            return;
        }

        switch (state)
        {
            case TitleScreenGameState:
                ClickWhenReady(ui.PlayButton);
                return;
            case WinGameState:
                ClickWhenReady(ui.NextButton);
                return;
            case LoseGameState:
                ClickWhenReady(ui.RetryButton);
                return;
        }
        clickAt = -1;

        var player = world.Find(SceneNames.PlayerMesh)?.GetComponent<Player>();
        if (player is null || player.end)
        {
            input.Release();
            phase = Phase.Idle;
            pullAt = grabAt = grabbedAt = lastGrabPress = -1;
            return;
        }

        switch (phase)
        {
            case Phase.Pulling:
                ContinuePull();
                return;
            case Phase.Grabbing:
                // One frame down is enough to grab; hold on a moment while a pick-up is in reach.
                // A person's finger stays down as long as a tap takes, and a little longer then.
                if (++phaseFrame > tapFrames && (phaseFrame > tapFrames + 11 || !PickupNear(player, 5f)))
                {
                    input.Release();
                    phase = Phase.Idle;
                }
                return;
        }

        if (player.jetPack)
        {
            wasRiding = true;
            input.Release();
            grabAt = -1;
            return;
        }

        bool hanging = !player.stick;
        if (hanging)
        {
            grabAt = grabbedAt = -1;
            waitingForWall = false;
            input.Release();
            // Seen hanging: pull after the reaction time and the thinking (a person sees the grab
            // itself, so its thinking starts there).
            if (pullAt < 0) pullAt = PullFrame();
            if (frame >= pullAt) StartPull();
            return;
        }
        pullAt = -1;

        if (person is not null && !person.WaitsForWall)
        {
            TapByRhythm(player);
            return;
        }

        // Free. A grab press that did not take (the climber is still free long after it) is tried again.
        if (grabbedAt >= 0 && frame - grabbedAt > retryAfter) grabbedAt = -1;
        if (grabbedAt >= 0)
        {
            input.Release();
            return;
        }
        if (wasRiding)
        {
            // The end of a jetpack ride leaves the climber falling: seen, then grabbed.
            wasRiding = false;
            grabAt = frame + Frames(Reaction());
        }
        if (grabAt < 0) grabAt = frame + Frames(Reaction());

        bool wall = FacesWall(player);
        if (frame >= grabAt)
        {
            if (wall && !waitingForWall)
            {
                StartTap();
                return;
            }
            if (!wall) waitingForWall = true;
            else
            {
                // Over a gap at tap time: tap once the wall is seen again.
                waitingForWall = false;
                grabAt = frame + Frames(Reaction());
            }
        }
        HoldThroughPickup(player, wall);
    }

    /// <summary>Over a gap, hold through a pick-up (a press there grabs nothing).</summary>
    private void HoldThroughPickup(Player player, bool wall)
    {
        if (!wall && PickupNear(player, 4f)) input.Press(TapPoint());
        else input.Release();
    }

    /// <summary>
    /// A first-time player's grab: the tap comes when the rhythm says (a set time after letting
    /// go, now and then too early or too late), wall or no wall; a tap that did not take is seen
    /// missed, and tapped again after a reaction.
    /// </summary>
    private void TapByRhythm(Player player)
    {
        if (wasRiding)
        {
            // The end of a jetpack ride leaves the climber falling: seen, then grabbed.
            wasRiding = false;
            grabbedAt = -1;
            grabAt = frame + Frames(Reaction());
        }
        if (grabbedAt >= 0 && frame - grabbedAt > retryAfter)
        {
            grabbedAt = -1;
            grabAt = frame;
        }
        if (grabbedAt < 0 && grabAt < 0) grabAt = frame + Frames(Reaction());
        if (grabbedAt < 0 && frame >= grabAt)
        {
            StartTap();
            return;
        }
        HoldThroughPickup(player, FacesWall(player));
    }

    private void StartTap()
    {
        tapFrames = person is null ? 1 : Math.Max(1, Frames(person.TapSeconds.Draw(random)));
        // A tap that did not take is tried again: a bot half a second on, a person once its finger
        // is up and it has seen the climber fly on.
        retryAfter = person is null ? 30 : tapFrames + Frames(Reaction());
        Press(TapPoint());
        phase = Phase.Grabbing;
        phaseFrame = 0;
        grabbedAt = lastGrabPress = frame;
        grabAt = -1;
    }

    /// <summary>Where a tap lands: the bots' fixed point; a person's finger near where its pull ended.</summary>
    private Vector2 TapPoint() => person is null ? new Vector2(540f, 900f) : pullTo;

    private float Reaction() => person?.Reaction.Draw(random) ?? Human.Reaction;

    /// <summary>The frame the next pull starts: after the reaction and the thinking.</summary>
    private int PullFrame()
    {
        if (person is null) return frame + Frames(Human.Reaction) + Frames(Human.Think);
        int seen = lastGrabPress >= 0 ? lastGrabPress : frame;
        lastGrabPress = -1;
        return Math.Max(frame, seen + Frames(person.Reaction.Draw(random)) + Frames(person.Think.Draw(random)));
    }

    /// <summary>
    /// A delay in frames: a bot's with a little variation (±10 %); a person's figure is already
    /// drawn from its span.
    /// </summary>
    private int Frames(float seconds)
    {
        if (seconds <= 0f) return 0;
        if (person is not null) return (int)MathF.Round(seconds * FramesPerSecond);
        return (int)MathF.Round(seconds * FramesPerSecond * random.Range(0.9f, 1.1f));
    }

    private void StartPull()
    {
        pullAt = -1;
        phase = Phase.Pulling;
        phaseFrame = 0;
        if (person is not null)
        {
            StartPersonPull(person);
            return;
        }
        pullFrames = 8 + random.Range(0, 5);
        pullLength = random.Range(650f, 760f);
        pressAt = new Vector2(random.Range(420f, 660f), random.Range(1250f, 1400f));
        Press(pressAt);
    }

    /// <summary>
    /// A person's pull: pressed somewhere in the middle of the window, dragged down (drifting a
    /// little to one side) by a span of window pixels over a span of time, at a hand's pace:
    /// slow to start, quick in the middle, slowing to the release.
    /// </summary>
    private void StartPersonPull(PersonTimings p)
    {
        var from = new Vector2(p.WindowWidth * random.Range(0.3f, 0.7f), p.WindowHeight * random.Range(0.42f, 0.6f));
        var to = from + new Vector2(random.Range(-0.12f, 0.12f), 1f) * p.DragPixels.Draw(random);
        pullFrames = Math.Max(2, Frames(p.DragSeconds.Draw(random)));
        pullFrom = p.ToLogical(from);
        pullTo = p.ToLogical(to);
        pressAt = pullFrom;
        Press(pressAt);
    }

    private void ContinuePull()
    {
        phaseFrame++;
        if (phaseFrame <= pullFrames)
        {
            float t = phaseFrame / (float)pullFrames;
            if (person is null) input.MoveTo(pressAt - new Vector2(0f, pullLength * t));
            else input.MoveTo(Vector2.Lerp(pullFrom, pullTo, t * t * t * (10f + t * (6f * t - 15f))));
            return;
        }
        input.Release();
        phase = Phase.Idle;
        // The grab tap comes a set time after letting go.
        grabAt = frame + Frames(GrabDelay());
        grabbedAt = -1;
        waitingForWall = false;
    }

    /// <summary>From letting go to the grab tap: the bot's set time, a person's span, one person's tap in so many too early or too late.</summary>
    private float GrabDelay()
    {
        if (person is null) return Human.GrabDelay;
        float roll = random.Range(0f, 1f);
        if (roll < person.MistimedShare * 0.5f) return person.EarlyGrab.Draw(random);
        if (roll < person.MistimedShare) return person.LateGrab.Draw(random);
        return person.GrabDelay.Draw(random);
    }

    private void ClickWhenReady(Button button)
    {
        input.Release();
        // Give the panel's entrance animation time to bring the button in, then react; a person
        // reads the panel first.
        if (clickAt < 0) clickAt = frame + (person is null ? 50 + Frames(Human.Reaction) : Frames(person.ReadPanel.Draw(random)));
        if (frame < clickAt) return;
        if (!button.IsPresent() || !button.IsActiveAndEnabled || button.RectTransform is null) return;
        clicking = button;
        phase = Phase.Clicking;
        phaseFrame = 0;
        tapFrames = person is null ? 1 : Math.Max(1, Frames(person.TapSeconds.Draw(random)));
        Press(button.RectTransform.WorldRect.Center);
    }

    private void ContinueClick()
    {
        phaseFrame++;
        if (phaseFrame <= tapFrames && clicking is not null && clicking.RectTransform is { } rt)
        {
            input.MoveTo(rt.WorldRect.Center);
            return;
        }
        input.Release();
        phase = Phase.Idle;
        clicking = null;
        clickAt = -1;
    }

    private void Press(Vector2 at) => input.Press(at);

    private bool FacesWall(Player player)
    {
        if (player.checkForWall is null) return false;
        return world.Physics.Raycast(player.checkForWall.Transform.Position, Vector3.UnitZ, out var hit) &&
               hit.SceneObject.Layer == ClimberTuning.ClimbableLayer;
    }

    private static bool PickupNear(Player player, float reach)
    {
        if (player.Transform.ChildCount == 0) return false;
        var hips = player.Transform.GetChild(0).Position;
        var level = GameInstance.GetManager<Brisvane.Modules.LevelManager>()?.CurrentLevel;
        if (level is null) return false;
        foreach (var t in level.Transform.Children)
        {
            var o = t.SceneObject;
            if (!o.IsAlive || !o.ActiveInHierarchy) continue;
            bool wanted = (o.GetComponent<Star>() is { grab: false }) || (o.GetComponent<Jetpack>() is { used: false });
            if (!wanted) continue;
            var d = o.Transform.Position - hips;
            if (MathF.Abs(d.X) <= reach + 2f && MathF.Abs(d.Y) <= reach) return true;
        }
        return false;
    }
}
