/*
 * Runs the Ui helpers and AnimatedUIPanel in a headless world with frames of 0.125 seconds and
 * checks what a player would notice. Canvas gives each test a root as large as the screen.
 * AnimatedPanel builds on it a panel that starts hidden, with its pop-in tied to the panel through
 * a group or left loose. The tests then click, set a value or toggle visibility and read back the
 * click count, the fill width or the card's scale.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

/// <summary>The UI kit and the animated panel as a player meets them: clicked, filled, shown and hidden.</summary>
public class UiKitTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.125f);

    public void Dispose() => host.Dispose();

    private static Transform Canvas(World w)
    {
        var canvas = w.CreateUIObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.RectTransform!.SetSize(w.Screen.Width, w.Screen.Height);
        return canvas.Transform;
    }

    [Fact]
    public void A_kit_button_is_clicked_through_its_label_and_icon()
    {
        Button button = null!;
        int clicks = 0;
        host.Load("Buttons", w =>
        {
            var canvas = Canvas(w);
            button = Ui.Button(w, canvas, "Play", new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(500, 160), "PLAY",
                Color.Green, Color.White, icon: Sprite.FromTexture(new Texture2D("Icon", 4, 4)));
            button.OnClick.Add(() => clicks++);
        });
        host.Step();

        // The label and the icon belong to the button, so one click must reach OnClick exactly
        // once whichever of them it lands on.
        host.Click(button);

        Assert.Equal(1, clicks);
        Assert.Equal("PLAY", button.SceneObject.Transform.Find("Label")!.GetComponent<TextLabel>()!.Text);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void A_kit_bar_fills_its_track_by_its_value(float value, float share)
    {
        Slider bar = null!;
        // A track 612 wide less 6 on both sides leaves 600 to fill, so a value of 0.5 gives 300.
        host.Load("Bars", w => bar = Ui.Bar(w, Canvas(w), "Progress", Ui.Center, Vector2.Zero, new Vector2(612, 40), Color.White, Color.Blue));
        host.Step();

        bar.Value = value;

        // The fill area sits 6 pixels inside the track on each side.
        Assert.Equal(600f * share, bar.FillRect!.Width, 2);
    }

    private (AnimatedUIPanel Panel, UI_Scale PopIn) AnimatedPanel(bool withGroup)
    {
        AnimatedUIPanel panel = null!;
        UI_Scale pop = null!;
        host.Load("Panel", w =>
        {
            panel = Ui.Panel<AnimatedUIPanel>(w, Canvas(w), "Panel", dim: true);
            var card = Ui.Box(w, panel.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(400, 400), Color.White).SceneObject;
            pop = (UI_Scale)Ui.PopIn(card, 1f, 0f);
            // Without the group the card still has its pop-in component, but the panel holds no
            // reference through which to play it.
            if (withGroup) panel.animationGroup = Ui.Group(card, pop);
            // Starts hidden so that the first SetVisibility(true) is a real change from hidden to
            // shown.
            panel.SceneObject.SetActive(false);
        });
        host.Step();
        return (panel, pop);
    }

    [Fact]
    public void An_animated_panel_replays_its_entrance_on_every_show_and_cancels_it_when_hidden_early()
    {
        var (panel, pop) = AnimatedPanel(withGroup: true);
        var card = pop.Transform;

        panel.SetVisibility(true);
        host.Step(2);
        Assert.True(panel.animationGroup!.IsPlayingAnimation);
        // The entrance starts at 0.55, so the lower bound shows that it has moved, while the upper
        // one leaves room for overshooting the final 1.
        Assert.InRange(card.LocalScale.X, 0.56f, 1.2f);

        panel.SetVisibility(false);
        // Hiding takes effect within the call; no frame is stepped before these checks.
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(panel.animationGroup.IsPlayingAnimation);

        panel.SetVisibility(true);
        // Showing again puts the card back to its starting scale at once, before any frame,
        // instead of going on from where the hide cut it off.
        Assert.Equal(0.55f, card.LocalScale.X, 3);
        // Ten frames, enough for the entrance to end by itself.
        host.RunSeconds(1.25f);
        Assert.False(panel.animationGroup.IsPlayingAnimation);
        Assert.Equal(1f, card.LocalScale.X, 3);
    }

    [Fact]
    public void An_animated_panel_without_a_group_only_shows_and_hides()
    {
        var (panel, _) = AnimatedPanel(withGroup: false);

        panel.SetVisibility(true);
        host.Step();
        Assert.True(panel.SceneObject.ActiveSelf);
        panel.SetVisibility(false);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.DoesNotContain(host.LogSink!.Entries, e => e.Severity >= LogSeverity.Warning);
    }
}
