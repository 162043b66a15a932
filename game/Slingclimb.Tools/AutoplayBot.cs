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
/// buttons.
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

    public AutoplayBot(World world, ScriptedInput input, int seed, HumanModel player)
    {
        this.world = world;
        this.input = input;
        random = new GameRandom(seed ^ 0x5EED);
        Human = player;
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
            pullAt = grabAt = grabbedAt = -1;
            return;
        }

        switch (phase)
        {
            case Phase.Pulling:
                ContinuePull();
                return;
            case Phase.Grabbing:
                // One frame down is enough to grab; hold on a moment while a pick-up is in reach.
                if (++phaseFrame > 1 && (phaseFrame > 12 || !PickupNear(player, 5f)))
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
            // Seen hanging: pull after the reaction time and the thinking.
            if (pullAt < 0) pullAt = frame + Frames(Human.Reaction) + Frames(Human.Think);
            if (frame >= pullAt) StartPull();
            return;
        }
        pullAt = -1;

        // Free. A grab press that did not take (the climber is still free long after it) is tried again.
        if (grabbedAt >= 0 && frame - grabbedAt > 30) grabbedAt = -1;
        if (grabbedAt >= 0)
        {
            input.Release();
            return;
        }
        if (wasRiding)
        {
            // The end of a jetpack ride leaves the climber falling: seen, then grabbed.
            wasRiding = false;
            grabAt = frame + Frames(Human.Reaction);
        }
        if (grabAt < 0) grabAt = frame + Frames(Human.Reaction);

        bool wall = FacesWall(player);
        if (frame >= grabAt)
        {
            if (wall && !waitingForWall)
            {
                Press(new Vector2(540f, 900f));
                phase = Phase.Grabbing;
                phaseFrame = 0;
                grabbedAt = frame;
                grabAt = -1;
                return;
            }
            if (!wall) waitingForWall = true;
            else
            {
                // Over a gap at tap time: tap once the wall is seen again.
                waitingForWall = false;
                grabAt = frame + Frames(Human.Reaction);
            }
        }
        // Over a gap, hold through a pick-up (a press there grabs nothing).
        if (!wall && PickupNear(player, 4f)) input.Press(new Vector2(540f, 900f));
        else input.Release();
    }

    /// <summary>A delay in frames, with a little of a person's variation (±10 %).</summary>
    private int Frames(float seconds) => seconds <= 0f ? 0 : (int)MathF.Round(seconds * FramesPerSecond * random.Range(0.9f, 1.1f));

    private void StartPull()
    {
        pullAt = -1;
        phase = Phase.Pulling;
        phaseFrame = 0;
        pullFrames = 8 + random.Range(0, 5);
        pullLength = random.Range(650f, 760f);
        pressAt = new Vector2(random.Range(420f, 660f), random.Range(1250f, 1400f));
        Press(pressAt);
    }

    private void ContinuePull()
    {
        phaseFrame++;
        if (phaseFrame <= pullFrames)
        {
            float t = phaseFrame / (float)pullFrames;
            input.MoveTo(pressAt - new Vector2(0f, pullLength * t));
            return;
        }
        input.Release();
        phase = Phase.Idle;
        // The grab tap comes a set time after letting go.
        grabAt = frame + Frames(Human.GrabDelay);
        grabbedAt = -1;
        waitingForWall = false;
    }

    private void ClickWhenReady(Button button)
    {
        input.Release();
        // Give the panel's entrance animation time to bring the button in, then react.
        if (clickAt < 0) clickAt = frame + 50 + Frames(Human.Reaction);
        if (frame < clickAt) return;
        if (!button.IsPresent() || !button.IsActiveAndEnabled || button.RectTransform is null) return;
        clicking = button;
        phase = Phase.Clicking;
        phaseFrame = 0;
        Press(button.RectTransform.WorldRect.Center);
    }

    private void ContinueClick()
    {
        phaseFrame++;
        if (phaseFrame == 1 && clicking is not null && clicking.RectTransform is { } rt)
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
