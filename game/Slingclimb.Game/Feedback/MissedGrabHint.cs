using System.Numerics;
using Brisvane.Engine;
using Slingclimb.Climbing;
using Slingclimb.Flow;

namespace Slingclimb.Feedback;

/// <summary>
/// Says why a grab missed, briefly and beside the climber: a press in flight with no climbable
/// wall behind the climber (a gap, or nothing at all) is answered with a few words that rise and
/// fade. It waits a moment first: a press the climb takes a little late after all (a board that
/// comes into reach) is no miss, and says nothing.
/// </summary>
public sealed class MissedGrabHint : Behaviour
{
    public const string GapText = "Can't grab a gap!", NothingText = "Nothing to grab here!";

    /// <summary>Seconds after the press before a miss is told, and for how long it shows.</summary>
    public const float Wait = 0.25f, ShowSeconds = 1.3f;

    [Authored] public RectTransform? bubble;
    [Authored] public TextLabel? label;

    private Player? player;
    private float pressedAt = -1f, shownAt = -1f;
    private Color color;

    /// <summary>What it says now, or null.</summary>
    public string? Saying => shownAt >= 0f ? label?.Text : null;

    public override void HandleCreate()
    {
        if (label is not null) color = label.Color;
    }

    public override void HandleStart() => Hide();

    public override void HandleFrame()
    {
        if (!player.IsPresent()) player = Find(SceneNames.PlayerMesh)?.GetComponent<Player>();
        if (player is null || !FlowState.InAttempt || player.end)
        {
            pressedAt = -1f;
            if (shownAt >= 0f) Hide();
            return;
        }
        if (ClimbPointer.Of(World).Down && Free(player) && player.checkForWall is { } ray && !WallBehind(ray, out bool gap))
        {
            pressedAt = Time.Time;
            if (label is not null) label.Text = gap ? GapText : NothingText;
        }
        if (pressedAt >= 0f && Time.Time - pressedAt >= Wait)
        {
            pressedAt = -1f;
            // Still in the air: the press took nothing.
            if (Free(player)) Tell();
        }
    }

    public override void HandleLateFrame()
    {
        if (shownAt < 0f || player is null || player.Transform.ChildCount == 0 || bubble is null || label is null) return;
        float t = Time.Time - shownAt;
        if (t >= ShowSeconds)
        {
            Hide();
            return;
        }
        if (World.Rendering.MainCamera is { } cam)
        {
            var at = cam.WorldToScreenPoint(player.Transform.GetChild(0).Position);
            bubble.Position = new Vector3(Math.Clamp(at.X, 260f, 820f), at.Y + 150f + 60f * t, 0f);
        }
        float fade = t < ShowSeconds - 0.4f ? 1f : (ShowSeconds - t) / 0.4f;
        label.Color = color.WithAlpha(color.A * fade);
    }

    private static bool Free(Player p) => p.stick && !p.jetPack && !p.end;

    // The climber's own test: a ray from its chest straight into the wall must meet the climbable layer.
    private bool WallBehind(SceneObject ray, out bool gap)
    {
        gap = false;
        if (!Physics.Raycast(ray.Transform.Position, Vector3.UnitZ, out var hit, float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers)) return false;
        if (hit.SceneObject.Layer == ClimberTuning.ClimbableLayer) return true;
        gap = true;
        return false;
    }

    private void Tell()
    {
        shownAt = Time.Time;
        if (bubble is not null) bubble.SceneObject.SetActive(true);
    }

    private void Hide()
    {
        shownAt = -1f;
        if (bubble is not null) bubble.SceneObject.SetActive(false);
    }
}
