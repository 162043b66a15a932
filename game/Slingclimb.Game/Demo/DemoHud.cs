/*
 * Lays out the demo's HUD once: a canvas, then the title panel with its slider, the counters, the
 * hint and the play button, each positioned through Element. One icon sheet is painted at the
 * start and shared by the labels whose text contains sprite tags. The texts are fixed; the slider
 * is what moves, driven by the DemoProgress component placed beside it.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Demo;

/// <summary>The demo's HUD on a 1080 x 1920 canvas: title panel with a progress bar, two counters, a hint and a play button.</summary>
public static class DemoHud
{
    private static readonly Color Navy = Color.FromHex("#1B2A4A");

    public static void Build(World world)
    {
        var icons = DemoArt.Icons();
        var canvasObj = world.CreateUIObject("HUD");
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.Transform;

        // Title panel across the top.
        var panel = Element(world, "Title Panel", root, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -48f), new(-96f, 270f));
        // The panel stretches with the canvas less 96, so at a width of 1080 it is 984 wide with a
        // margin of 48 on each side.
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = Color.FromHex("#4C8DFF");
        panelImage.GradientBottom = Color.FromHex("#2A5BD7");
        panelImage.CornerRadius = 54f;
        panelImage.OutlineWidth = 7f;
        panelImage.OutlineColor = Color.FromHex("#FFFFFF").WithAlpha(0.9f);
        panelImage.ShadowOffset = new Vector2(0f, -14f);
        panelImage.ShadowColor = new Color(0.05f, 0.1f, 0.25f, 0.35f);

        // Takes up 26 to 146 below the panel's top. The bar's top edge is 170 below it, so 24
        // stays free between them.
        var title = Element(world, "Title", panel.Transform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -26f), new(-40f, 120f));
        var titleText = title.AddComponent<TextLabel>();
        titleText.Text = "LEVEL 7";
        titleText.FontSize = 100f;
        titleText.Bold = true;
        titleText.LetterSpacing = 4f;
        titleText.Color = Color.White;
        titleText.OutlineWidth = 7f;
        titleText.OutlineColor = Navy;
        titleText.ShadowOffset = new Vector2(0f, -8f);
        titleText.ShadowColor = new Color(0f, 0f, 0.1f, 0.45f);

        // The progress bar: background, fill that follows the value, a round handle.
        var bar = Element(world, "Progress", panel.Transform, new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 52f), new(-150f, 48f));
        var barBack = bar.AddComponent<Image>();
        barBack.Color = Navy.WithAlpha(0.55f);
        // Half of the bar's height of 48, which makes the ends fully round.
        barBack.CornerRadius = 24f;
        // Fill and handle begin stretched over the whole bar; the slider takes over their
        // rectangles once they are assigned to it below.
        var fill = Element(world, "Fill", bar.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Color.FromHex("#9BFF6A");
        fillImage.GradientBottom = Color.FromHex("#27B44A");
        fillImage.CornerRadius = 24f;
        var handle = Element(world, "Handle", bar.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(0f, 0f));
        // A child with a fixed size, so the knob stays a 78 unit circle whatever shape the
        // handle's rectangle takes.
        var knob = Element(world, "Knob", handle.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(78f, 78f));
        var knobImage = knob.AddComponent<Image>();
        knobImage.Color = Color.White;
        knobImage.GradientBottom = Color.FromHex("#DDE6F5");
        knobImage.CornerRadius = 39f;
        knobImage.OutlineWidth = 6f;
        knobImage.OutlineColor = Color.FromHex("#FF7A1A");
        knobImage.ShadowOffset = new Vector2(0f, -5f);
        // The slider must be on the same object as DemoProgress, which looks for it there with
        // GetComponent when it starts and does nothing if there is none.
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // Seen only until DemoProgress runs, which then swings the value between 0.25 and 0.65.
        slider.Value = 0.42f;
        bar.AddComponent<DemoProgress>();

        // Counters under the panel, icons inline in the text.
        Counter(world, root, "Stars", new(1f, 1f), new(-56f, -350f), $"<sprite index={DemoArt.IconStar}> 3/5", icons);
        // Mirrors the stars: the x offset is positive because this pill hangs from the left
        // corner. The panel ends 318 below the top, so -350 leaves 32 between them.
        Counter(world, root, "Coins", new(0f, 1f), new(56f, -350f), $"<sprite index={DemoArt.IconCoin}> 1,250", icons);

        // A hint above the button.
        var hint = Element(world, "Hint", root, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 400f), new(920f, 150f));
        // The button's top is 170 + 180 = 350 above the bottom edge, so the hint at 400 clears it
        // by 50.
        var hintText = hint.AddComponent<TextLabel>();
        hintText.Text = $"<sprite index={DemoArt.IconArrow}> Pull down, let go and fly to the top!";
        // The tag in the text holds just an index, so the label needs the sheet to find the
        // picture.
        hintText.SpriteSheet = icons;
        hintText.FontSize = 54f;
        hintText.WordWrap = true;
        hintText.Bold = true;
        hintText.Color = Color.White;
        hintText.OutlineWidth = 5f;
        hintText.OutlineColor = Navy;
        hintText.ShadowOffset = new Vector2(0f, -5f);

        // The play button.
        var play = Element(world, "Play Button", root, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 170f), new(620f, 180f));
        var playImage = play.AddComponent<Image>();
        playImage.Color = Color.FromHex("#FFB52E");
        playImage.GradientBottom = Color.FromHex("#FF6A00");
        playImage.CornerRadius = 90f;
        playImage.OutlineWidth = 8f;
        playImage.OutlineColor = Color.White;
        playImage.ShadowOffset = new Vector2(0f, -16f);
        playImage.ShadowColor = new Color(0.3f, 0.1f, 0f, 0.35f);
        var button = play.AddComponent<Button>();
        button.TargetGraphic = playImage;
        var label = Element(world, "Label", play.Transform, Vector2.Zero, Vector2.One, new(0.5f), new(0f, 4f), Vector2.Zero);
        var labelText = label.AddComponent<TextLabel>();
        labelText.Text = "PLAY";
        labelText.FontSize = 96f;
        labelText.Bold = true;
        labelText.LetterSpacing = 6f;
        labelText.Color = Color.White;
        labelText.OutlineWidth = 6f;
        labelText.OutlineColor = Color.FromHex("#A33A00");
        labelText.ShadowOffset = new Vector2(0f, -6f);
        labelText.ShadowColor = new Color(0.35f, 0.1f, 0f, 0.5f);
        // Pressing the button writes a log line and changes nothing in the scene.
        button.Clicked += () => Log.Info("Play pressed.");
    }

    /// <summary>
    /// The corner serves as both anchors and as the pivot, so position is the offset of the pill's
    /// own corner from the same corner of the canvas: (-56, -350) from the top right moves it
    /// inwards and down.
    /// </summary>
    private static void Counter(World world, Transform root, string name, Vector2 corner, Vector2 position, string text, SpriteSheet icons)
    {
        var pill = Element(world, name, root, corner, corner, corner, position, new(300f, 104f));
        var back = pill.AddComponent<Image>();
        back.Color = Navy.WithAlpha(0.55f);
        back.CornerRadius = 52f;
        back.OutlineWidth = 4f;
        back.OutlineColor = Color.White.WithAlpha(0.5f);
        // Fills the pill less 24 in width, so the text has 276 of the 300 units.
        var label = Element(world, "Text", pill.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-24f, 0f));
        var t = label.AddComponent<TextLabel>();
        t.Text = text;
        t.SpriteSheet = icons;
        t.FontSize = 62f;
        t.Bold = true;
        t.Color = Color.White;
        t.OutlineWidth = 4f;
        t.OutlineColor = Navy;
    }

    /// <summary>
    /// When both anchors are equal, sizeDelta is the element's size. When they differ on an axis it
    /// is added to the span between them, so a negative value insets the element and zero fills the
    /// span.
    /// </summary>
    private static SceneObject Element(World world, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var obj = world.CreateUIObject(name, parent);
        // Counts on CreateUIObject giving the object a RectTransform; without one this throws.
        obj.RectTransform!.Layout(anchorMin, anchorMax, pivot, position, sizeDelta);
        return obj;
    }
}
