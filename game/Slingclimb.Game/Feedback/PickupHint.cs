using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Flow;

namespace Slingclimb.Feedback;

/// <summary>
/// Teaches the pick-ups where they are met: as the climber nears a star or a jetpack of a kind it
/// has not taken yet in this run, a bubble beside it says to hold the pointer (that is how either
/// is taken). Once one of a kind is taken the bubble no longer shows for that kind; one passed by
/// without being taken leaves it for the next.
/// </summary>
public sealed class PickupHint : Behaviour
{
    /// <summary>How far below a pick-up (world units, hips to pick-up) the bubble starts to show, and how far past it it still shows.</summary>
    public const float ShowBelow = 30f, ShowPast = 4f;

    public const string StarText = "HOLD to grab the star!", JetpackText = "HOLD to ride the jetpack!";

    [Authored] public RectTransform? bubble;
    [Authored] public TextLabel? label;

    /// <summary>Above the pick-up's point on screen (logical pixels).</summary>
    [Authored] public float lift = 120f;

    private readonly List<Star> stars = new(4);
    private readonly List<Jetpack> jetpacks = new(4);
    private Player? player;
    private bool shown = true;
    private Component? shownFor;

    /// <summary>A star, a jetpack taken in this run: that kind is known.</summary>
    public bool StarTaught { get; private set; }

    public bool JetpackTaught { get; private set; }

    /// <summary>What the bubble says now, or null when it is hidden.</summary>
    public string? Saying => shown ? label?.Text : null;

    public override void HandleCreate()
    {
        var levels = GameInstance.GetManager<LevelManager>();
        if (levels is not null) levels.onNewLevelLoaded += Collect;
    }

    public override void HandleStart()
    {
        Show(false, null);
        var levels = GameInstance.GetManager<LevelManager>();
        if (levels is not null) Collect(levels);
    }

    private void Collect(LevelManager levels)
    {
        stars.Clear();
        jetpacks.Clear();
        if (levels.CurrentLevel is not { } level) return;
        level.SceneObject.GetComponentsInChildren(includeInactive: false, stars);
        level.SceneObject.GetComponentsInChildren(includeInactive: false, jetpacks);
    }

    public override void HandleLateFrame()
    {
        if (!player.IsPresent()) player = Find(SceneNames.PlayerMesh)?.GetComponent<Player>();
        if (player is null || player.Transform.ChildCount == 0 || !FlowState.InAttempt || player.end)
        {
            Show(false, null);
            return;
        }
        if (Player.starsCount > 0) StarTaught = true;
        if (player.jetPack) JetpackTaught = true;

        float hips = player.Transform.GetChild(0).Position.Y;
        Component? near = null;
        float nearest = float.MaxValue;
        if (!StarTaught)
            foreach (var s in stars)
                Consider(s, s.IsPresent() && !s.grab, hips, ref near, ref nearest);
        if (!JetpackTaught)
            foreach (var j in jetpacks)
                Consider(j, j.IsPresent() && !j.used, hips, ref near, ref nearest);

        var cam = World.Rendering.MainCamera;
        if (near is null || cam is null || bubble is null)
        {
            Show(false, null);
            return;
        }
        Show(true, near);
        var at = cam.WorldToScreenPoint(near.Transform.Position);
        bubble.Position = new Vector3(Math.Clamp(at.X, 310f, 770f), at.Y + lift, 0f);
    }

    private static void Consider(Component pickup, bool available, float hips, ref Component? near, ref float nearest)
    {
        if (!available) return;
        float below = pickup.Transform.Position.Y - hips;
        if (below > ShowBelow || below < -ShowPast) return;
        float d = MathF.Abs(below);
        if (d >= nearest) return;
        nearest = d;
        near = pickup;
    }

    private void Show(bool visible, Component? target)
    {
        if (visible && target != shownFor && label is not null) label.Text = target is Jetpack ? JetpackText : StarText;
        shownFor = target;
        if (visible == shown || bubble is null) return;
        shown = visible;
        bubble.SceneObject.SetActive(visible);
    }
}
