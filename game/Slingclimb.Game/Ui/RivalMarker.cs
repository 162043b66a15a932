using System.Globalization;
using System.Numerics;
using Brisvane.Engine;
using Slingclimb.Flow;

namespace Slingclimb.Screens;

/// <summary>
/// While the rival is out of view (above the HUD's bars or below the screen), a red tag at that
/// edge of the screen, over where it climbs, says which way it is and how far ahead or behind: a
/// loss never comes from nowhere. Hidden whenever the rival is in view or no attempt is on.
/// </summary>
public sealed class RivalMarker : Behaviour
{
    /// <summary>Where the view ends for the rival's hips: under the HUD's bars at the top, a little above the bottom edge.</summary>
    public const float TopEdge = 1640f, BottomEdge = 60f;

    /// <summary>Where the tag shows at each edge (logical pixels from the bottom).</summary>
    public const float TopAt = 1580f, BottomAt = 150f;

    private const float MinX = 150f, MaxX = 930f;

    [Authored] public RectTransform? marker;
    [Authored] public Transform? arrow;
    [Authored] public TextLabel? label;

    // "12 m", made once for every distance the tag can show.
    private static readonly string[] distances = Enumerable.Range(0, 1000).Select(m => m.ToString(CultureInfo.InvariantCulture) + " m").ToArray();

    private Nemesis? rival;
    private Player? player;
    private int shownMetres = -1;
    private bool shown = true;
    private int pointsUp = -1;

    /// <summary>True while the tag shows.</summary>
    public bool Showing => shown;

    public override void HandleStart() => Show(false);

    public override void HandleLateFrame()
    {
        if (!rival.IsPresent()) rival = Find(SceneNames.Nemesis)?.GetComponent<Nemesis>();
        if (!player.IsPresent()) player = Find(SceneNames.PlayerMesh)?.GetComponent<Player>();
        var cam = World.Rendering.MainCamera;
        if (rival is null || player is null || cam is null || marker is null || !FlowState.InAttempt || player.end ||
            rival.Transform.ChildCount == 0 || player.Transform.ChildCount == 0)
        {
            Show(false);
            return;
        }
        var hips = rival.Transform.GetChild(0).Position;
        var screen = cam.WorldToScreenPoint(hips);
        bool above = screen.Y > TopEdge, below = screen.Y < BottomEdge;
        Show(above || below);
        if (!above && !below) return;

        marker.Position = new Vector3(Math.Clamp(screen.X, MinX, MaxX), above ? TopAt : BottomAt, 0f);
        int up = above ? 1 : 0;
        if (up != pointsUp && arrow is not null)
        {
            pointsUp = up;
            arrow.LocalRotation = MathUtil.FromEuler(0f, 0f, above ? 180f : 0f);
        }
        int metres = Math.Min(distances.Length - 1, (int)MathF.Round(MathF.Abs(hips.Y - player.Transform.GetChild(0).Position.Y)));
        if (metres != shownMetres && label is not null)
        {
            shownMetres = metres;
            label.Text = distances[metres];
        }
    }

    private void Show(bool visible)
    {
        if (visible == shown || marker is null) return;
        shown = visible;
        marker.SceneObject.SetActive(visible);
    }
}
