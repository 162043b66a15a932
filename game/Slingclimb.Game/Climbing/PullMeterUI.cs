using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Climbing;

/// <summary>
/// Shows the pull while the player drags: a band of dots from the press point to the finger, and a
/// power gauge just above the press point that fills (green to red) as the drag nears the full
/// pull. Hidden whenever the climber is not being pulled.
/// </summary>
public sealed class PullMeterUI : Behaviour
{
    public const int BandDots = 9;

    /// <summary>How far above the press point the power gauge shows (logical pixels).</summary>
    public const float GaugeAbovePress = 110f;

    // The gauge stays on screen and under the HUD's bars.
    private const float ScreenWidth = 1080f, ScreenHeight = 1920f, GaugeTop = 330f;
    private static readonly Vector2 GaugeMargin = new(170f, 60f);

    [Authored(Optional = true)] public RectTransform[]? band = Array.Empty<RectTransform>();
    [Authored(Optional = true)] public Image[]? bandImages = Array.Empty<Image>();
    [Authored(Optional = true)] public RectTransform? gauge;
    [Authored(Optional = true)] public RectTransform? fill;
    [Authored(Optional = true)] public Image? fillImage;
    [Authored(Optional = true)] public TextLabel? label;
    private static readonly string[] powerTexts = Enumerable.Range(0, 101).Select(p => p == 100 ? "MAX!" : $"POWER {p}%").ToArray();
    private static readonly Color weak = Color.FromHex("#34C77B");
    private static readonly Color strong = Color.FromHex("#FF4D5E");
    // An explicit type initializer runs the ones above when the first meter is made (with the
    // scene), not at the meter's first use in play, which would build the 101 texts then.
    static PullMeterUI() { }

    private Player? player;
    private Force? slingshot;
    private bool shown = true;
    private int shownPercent = -1;
    private float fillWidth;

    public override void HandleCreate()
    {
        if (fill is not null) fillWidth = fill.Width;
    }

    public override void HandleLateFrame()
    {
        if (!player.IsPresent()) player = Find(SceneNames.PlayerMesh)?.GetComponent<Player>();
        if (!slingshot.IsPresent()) slingshot = Find(SceneNames.Slingshot)?.GetComponent<Force>();
        var input = ClimbPointer.Of(World);
        bool pulling = player is not null && slingshot is not null && !player.stick && !player.end && !player.jetPack &&
                       input.Held && input.Position.Y < slingshot.mousePressDownPos.Y && player.Transform.ChildCount > 0;
        Show(pulling);
        if (!pulling) return;

        float power = Slingshot.Power(slingshot!.slingShotStepBack);
        var color = Color.Lerp(weak, strong, power);
        // From where the press began to the finger now: the band is the drag itself.
        var from = new Vector2(slingshot.mousePressDownPos.X, slingshot.mousePressDownPos.Y);
        var to = input.Position;
        for (int i = 0; band is not null && i < band.Length; i++)
        {
            float t = (i + 0.5f) / band.Length;
            var p = Vector2.Lerp(from, to, t);
            if (band[i] is not { } dot) continue;
            dot.Position = new Vector3(p, 0f);
            float size = 18f + 26f * power * (1f - MathF.Abs(t - 0.5f));
            dot.SetSize(size, size);
            if (bandImages is not null && i < bandImages.Length && bandImages[i] is { } img) img.Color = color;
        }
        // The gauge rides just above the press point, where the eye is during a pull, not at the top of the screen.
        if (gauge is not null)
            gauge.Position = new Vector3(Math.Clamp(from.X, GaugeMargin.X, ScreenWidth - GaugeMargin.X),
                Math.Clamp(from.Y + GaugeAbovePress, GaugeMargin.Y, ScreenHeight - GaugeTop), 0f);
        if (fill is not null) fill.SetSize(MathF.Max(1f, fillWidth * power), fill.Height);
        if (fillImage is not null) fillImage.Color = color;
        int percent = (int)MathF.Round(power * 100f);
        if (label is not null && percent != shownPercent)
        {
            shownPercent = percent;
            label.Text = powerTexts[percent];
        }
    }

    private void Show(bool visible)
    {
        if (visible == shown) return;
        shown = visible;
        if (band is not null)
            foreach (var b in band)
                if (b is not null) b.SceneObject.SetActive(visible);
        if (gauge is not null) gauge.SceneObject.SetActive(visible);
    }
}
