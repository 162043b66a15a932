using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Art;

namespace Slingclimb.Climbing;

/// <summary>
/// The pull meter's look, in the HUD: a band of dots from the press point to the finger and a power
/// gauge above the press point, all shown and moved by <see cref="PullMeterUI"/>.
/// </summary>
internal static class PullMeter
{
    public static void Build(World w, Transform parent)
    {
        var meter = Ui.Element(w, parent, "Pull Meter", new Vector2(0f, 0f), new Vector2(0f, 0f), Vector2.Zero, new Vector2(1080f, 1920f));
        var band = new RectTransform[PullMeterUI.BandDots];
        for (int i = 0; i < band.Length; i++)
        {
            var dot = Ui.Box(w, meter.Transform, $"Band {i}", new Vector2(0f, 0f), Vector2.Zero, new Vector2(34f, 34f), Palette.White, 17f);
            dot.RaycastTarget = false;
            dot.OutlineWidth = 4f;
            dot.OutlineColor = Palette.Ink.WithAlpha(0.6f);
            band[i] = dot.SceneObject.RectTransform!;
        }
        // Placed over the press point by the meter during a pull.
        var gauge = Ui.Element(w, meter.Transform, "Power", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), new Vector2(540f, 1610f), new Vector2(300f, 46f));
        var track = Ui.Box(gauge, Palette.Ink.WithAlpha(0.75f), 23f);
        track.RaycastTarget = false;
        track.OutlineWidth = 4f;
        track.OutlineColor = Palette.White;
        var fillObj = Ui.Element(w, gauge.Transform, "Fill", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(7f, 0f), new Vector2(286f, 32f));
        var fill = Ui.Box(fillObj, Palette.Green, 16f);
        fill.RaycastTarget = false;
        var text = Ui.Label(w, gauge.Transform, "Text", Ui.Center, new Vector2(0f, 2f), new Vector2(300f, 46f), "", 28f, Palette.White, TextAnchor.MiddleCenter, true, 3f);
        text.OutlineColor = Palette.Ink;
        var ui = meter.AddComponent<PullMeterUI>();
        ui.band = band;
        ui.bandImages = band.Select(r => r.SceneObject.GetComponent<Image>()!).ToArray();
        ui.gauge = gauge.RectTransform;
        ui.fill = fillObj.RectTransform;
        ui.fillImage = fill;
        ui.label = text;
        meter.SetActive(true);
    }
}
