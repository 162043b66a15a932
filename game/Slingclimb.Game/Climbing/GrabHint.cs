using Brisvane.Engine;

namespace Slingclimb.Climbing;

/// <summary>
/// The grab hint of the playing panel: hidden until the climber's first launch of the attempt,
/// then shown for a few seconds and faded out (before any launch a tap would mean nothing).
/// </summary>
public sealed class GrabHint : Behaviour
{
    [Authored] public TextLabel? label;
    [Authored] public float shownSeconds = 4.5f;
    [Authored] public float fadeSeconds = 1f;
    private Player? player;
    private float shownAt = -1f;
    private Color color;

    public override void HandleCreate()
    {
        if (label is not null) color = label.Color;
    }

    public override void HandleEnable()
    {
        shownAt = -1f;
        player = null;
        if (label is not null) label.SceneObject.SetActive(false);
    }

    public override void HandleFrame()
    {
        if (label is null) return;
        if (shownAt < 0f)
        {
            if (!player.IsPresent()) player = Find(SceneNames.PlayerMesh)?.GetComponent<Player>();
            // Launched: free, not on a jetpack, attempt not decided.
            if (player is null || !player.stick || player.jetPack || player.end) return;
            shownAt = Time.Time;
            label.Color = color;
            label.SceneObject.SetActive(true);
            return;
        }
        float t = Time.Time - shownAt;
        if (t >= shownSeconds + fadeSeconds)
        {
            if (label.SceneObject.ActiveSelf) label.SceneObject.SetActive(false);
            return;
        }
        float a = t <= shownSeconds ? 1f : 1f - (t - shownSeconds) / fadeSeconds;
        label.Color = color.WithAlpha(color.A * a);
    }
}
