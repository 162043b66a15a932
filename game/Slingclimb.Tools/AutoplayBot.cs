using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Content;

namespace Slingclimb.Tools;

/// <summary>
/// A bot that plays through the real input path: before every frame it looks at the game and sets
/// the scripted pointer (press, drag, release), exactly as a player's finger would. It pulls the
/// slingshot, grabs the wall near the top of each flight, holds the pointer through pick-ups it can
/// reach, and presses the panels' buttons.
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

    private readonly World world;
    private readonly ScriptedInput input;
    private readonly GameRandom random;
    private Phase phase;
    private int phaseFrame;
    private int pullFrames;
    private float pullLength;
    private bool rising;
    private bool pullPending;
    private int stillFrames;
    private int waitFrames;
    private Vector2 pressAt;
    private Button? clicking;

    /// <param name="reactionFrames">Frames the bot waits before acting on what it sees (0 is a perfect player).</param>
    /// <param name="dawdleSeconds">Seconds it idles on the wall before each pull.</param>
    public AutoplayBot(World world, ScriptedInput input, int seed, int reactionFrames = 3, float dawdleSeconds = 0f)
    {
        this.world = world;
        this.input = input;
        random = new GameRandom(seed ^ 0x5EED);
        ReactionFrames = reactionFrames;
        DawdleSeconds = dawdleSeconds;
    }

    public int ReactionFrames { get; set; }

    public float DawdleSeconds { get; set; }

    /// <summary>Call before each frame: sets the input the frame will see.</summary>
    public void BeforeFrame()
    {
        var state = GameInstance.GameflowMgr?.CurrentState;
        var ui = GameScene.Last?.Ui;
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

        var player = world.Find("PlayerMesh")?.GetComponent<Player>();
        if (player is null || player.end)
        {
            input.Release();
            phase = Phase.Idle;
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

        if (waitFrames > 0)
        {
            waitFrames--;
            input.Release();
            return;
        }

        bool hanging = !player.stick && !player.jetPack;
        if (hanging)
        {
            StartPull();
            return;
        }

        if (player.jetPack)
        {
            input.Release();
            return;
        }

        // Flying: grab near the top of the flight, in front of the wall.
        var rb = player.rb;
        if (rb is null) return;
        float vy = rb.Velocity.Y;
        if (vy > 4f) rising = true;
        bool wall = FacesWall(player);
        bool nearTop = rising && vy <= 1.5f;
        bool falling = vy < -12f;
        // Free but not moving (a launch that never left, a landing on the ground): grab to hang again.
        stillFrames = MathF.Abs(vy) < 0.5f ? stillFrames + 1 : 0;
        if (wall && (nearTop || falling || stillFrames > 20))
        {
            Press(new Vector2(540f, 900f));
            phase = Phase.Grabbing;
            phaseFrame = 0;
            rising = false;
            return;
        }
        // Over a gap, hold through a pick-up (a press there grabs nothing).
        if (!wall && PickupNear(player, 4f)) input.Press(new Vector2(540f, 900f));
        else input.Release();
    }

    private void StartPull()
    {
        if (!pullPending)
        {
            // Seen hanging: act after the reaction time (and any dawdling).
            pullPending = true;
            waitFrames = ReactionFrames + (int)MathF.Round(DawdleSeconds * 60f);
            if (waitFrames > 0)
            {
                input.Release();
                return;
            }
        }
        pullPending = false;
        phase = Phase.Pulling;
        phaseFrame = 0;
        pullFrames = 8 + random.Range(0, 5);
        pullLength = random.Range(650f, 760f);
        pressAt = new Vector2(random.Range(420f, 660f), random.Range(1250f, 1400f));
        Press(pressAt);
        rising = false;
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
        waitFrames = ReactionFrames;
    }

    private void ClickWhenReady(Button button)
    {
        if (waitFrames == 0)
        {
            // Give the panel's entrance animation time to bring the button in.
            waitFrames = 50 + ReactionFrames;
            input.Release();
            return;
        }
        if (--waitFrames > 0)
        {
            input.Release();
            return;
        }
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
        waitFrames = 0;
    }

    private void Press(Vector2 at) => input.Press(at);

    private bool FacesWall(Player player)
    {
        if (player.checkForWall is null) return false;
        return world.Physics.Raycast(player.checkForWall.Transform.Position, Vector3.UnitZ, out var hit) &&
               hit.SceneObject.Layer == Player.ClimbableLayer;
    }

    private bool PickupNear(Player player, float reach)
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
