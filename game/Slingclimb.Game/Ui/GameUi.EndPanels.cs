/*
 * Builds the two panels shown when an attempt ends, for GameUi.Build to place on the canvas after
 * the HUD. WinPanel and LosePanel each make a dimmed panel, get a ribbon card from EndCard, fill
 * it and store an entrance in animationGroup. They hand back through out parameters what Build
 * still has to wire. Two labels leave here empty: AttemptStats writes the time or the distance
 * when the win or lose state enters. MenuButton is called by Build afterwards, with the finished
 * panel as parent, so its button lies outside the card.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Art;
using Slingclimb.Feedback;
using static Brisvane.Framework.Ui;

namespace Slingclimb.Screens;

/// <summary>
/// The end panels: the win's card with its stars, time and confetti, the loss's with how far the
/// rival was, and the way back to the title from either.
/// </summary>
internal static partial class GameUi
{
    /// <summary>
    /// The confetti is made before the card because later siblings draw on top. The slots array is
    /// both given to the panel and returned, so the panel and the scene work on the same three
    /// images.
    /// </summary>
    private static WinUIPanel WinPanel(World w, Transform root, out Button next, out Image[] slots, out TextLabel time)
    {
        var panel = Panel<WinUIPanel>(w, root, "Win Panel", dim: true);
        // Behind the card: the confetti flies up around it, never over its buttons for long.
        var confetti = Confetti(w, panel.Transform);
        var card = EndCard(w, panel.Transform, "LEVEL CLEAR!", Palette.Gold, out var cardObj);
        var sub = Ui.Label(w, card, "Subtitle", Ui.Center, new Vector2(0f, 130f), new Vector2(760f, 70f), "You beat your rival to the top!", 40f,
            Palette.Ink, TextAnchor.MiddleCenter, true, 0f);
        sub.ShadowOffset = Vector2.Zero;
        slots = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // For i = 0, 1, 2 the x is -210, 0, 210. The middle star is 210 wide and sits 30
            // higher than its 170-wide neighbours, which leaves a gap of 20 on either side of it.
            float x = (i - 1) * 210f;
            float y = i == 1 ? -20f : -50f;
            float size = i == 1 ? 210f : 170f;
            var slot = Ui.Box(w, card, $"Star Slot {i}", Ui.Center, new Vector2(x, y), new Vector2(size, size), Palette.White, 0f, GameArt.StarSlot);
            slot.PreserveAspect = true;
            slot.RaycastTarget = false;
            slots[i] = slot;
        }
        time = Ui.Label(w, card, "Time", Ui.Center, new Vector2(0f, -150f), new Vector2(800f, 60f), "", 38f, Palette.Ink,
            TextAnchor.MiddleCenter, true, 0f);
        time.ShadowOffset = Vector2.Zero;
        // The order matters: the empty slot's picture is at index 0 and the lit star's at index 1.
        panel.stars = new[] { GameArt.StarSlot, GameArt.StarLit };
        panel.starsImages = slots;
        next = Ui.Button(w, card, "Next Button", Ui.Center, new Vector2(0f, -270f), new Vector2(460f, 150f), "NEXT", Palette.Green, Palette.White,
            GameArt.IconNext);
        var glow = Ui.Box(w, card, "Trophy Glow", Top, new Vector2(0f, 40f), new Vector2(300f, 300f), new Color(1f, 0.9f, 0.45f, 0.6f), 0f, GameArt.StarLit);
        glow.RaycastTarget = false;
        // Behind the ribbon and its title, only the trophy in front of it.
        glow.SceneObject.Transform.SetAsFirstSibling();
        confetti.glow = glow;
        Ui.Box(w, card, "Trophy", Top, new Vector2(0f, 40f), new Vector2(170f, 170f), Palette.Gold, 0f, GameArt.IconTrophy).RaycastTarget = false;
        // The slide repeats the position NEXT was laid out at, (0, -270). Move one and the other
        // has to follow.
        panel.animationGroup = Group(panel.SceneObject, PopIn(cardObj, 0.5f, 0f),
            SlideIn(next.SceneObject, new Vector2(0f, -270f), new Vector2(0f, -60f), 0.45f, 0.35f));
        return panel;
    }

    /// <summary>
    /// Lays out the loss like the win, without stars or confetti. RETRY's slide likewise repeats
    /// its layout position, here (0, -230).
    /// </summary>
    private static LoseUIPanel LosePanel(World w, Transform root, out Button retry, out TextLabel distance)
    {
        var panel = Panel<LoseUIPanel>(w, root, "Lose Panel", dim: true);
        var card = EndCard(w, panel.Transform, "TOO SLOW!", Palette.RivalRed, out var cardObj);
        var sub = Ui.Label(w, card, "Subtitle", Ui.Center, new Vector2(0f, 90f), new Vector2(760f, 150f), "Your rival reached the top first.\nKeep moving and try again!",
            40f, Palette.Ink, TextAnchor.MiddleCenter, true, 0f);
        sub.ShadowOffset = Vector2.Zero;
        distance = Ui.Label(w, card, "Distance", Ui.Center, new Vector2(0f, -60f), new Vector2(800f, 70f), "", 44f, Palette.RivalRed,
            TextAnchor.MiddleCenter, true, 0f);
        distance.ShadowOffset = Vector2.Zero;
        Ui.Box(w, card, "Crown", Top, new Vector2(0f, 40f), new Vector2(170f, 170f), Palette.RivalRed, 0f, GameArt.IconCrown).RaycastTarget = false;
        retry = Ui.Button(w, card, "Retry Button", Ui.Center, new Vector2(0f, -230f), new Vector2(460f, 150f), "RETRY", Palette.Orange, Palette.White,
            GameArt.IconRetry);
        panel.animationGroup = Group(panel.SceneObject, PopIn(cardObj, 0.5f, 0f),
            SlideIn(retry.SceneObject, new Vector2(0f, -230f), new Vector2(0f, -60f), 0.45f, 0.3f));
        return panel;
    }

    /// <summary>The win's confetti: paper bits in the game's colours, thrown by <see cref="WinCelebration"/>.</summary>
    private static WinCelebration Confetti(World w, Transform panel)
    {
        var holder = ScreenLayer(w, panel, "Confetti");
        Color[] colors = [Palette.Gold, Palette.PlayerBlue, Palette.RivalRed, Palette.Green, Palette.Orange, Palette.Sky, Palette.White];
        const int count = 48;
        var pieces = new RectTransform[count];
        var images = new Image[count];
        for (int i = 0; i < count; i++)
        {
            // Every third bit, 16 of the 48, is 30 by 30 with a radius of 15, so it is round; the
            // others are upright strips. Seven colours against a step of three means each colour
            // turns up in both shapes. All bits start at the layer's bottom left corner.
            var img = Ui.Box(w, holder.Transform, $"Bit {i}", new Vector2(0f, 0f), Vector2.Zero, i % 3 == 0 ? new Vector2(30f, 30f) : new Vector2(22f, 40f),
                colors[i % colors.Length], i % 3 == 0 ? 15f : 4f);
            img.RaycastTarget = false;
            pieces[i] = img.SceneObject.RectTransform!;
            images[i] = img;
        }
        var celebration = holder.AddComponent<WinCelebration>();
        // The two arrays run in parallel: the same index means the same bit in both.
        celebration.pieces = pieces;
        celebration.images = images;
        return celebration;
    }

    /// <summary>The way back to the title from an end panel.</summary>
    private static Button MenuButton(World w, Transform panel, Vector2 at) =>
        Ui.Button(w, panel, "Main Menu Button", Ui.Center, at, new Vector2(440f, 112f), "MAIN MENU", Palette.Ink.WithAlpha(0.9f), Palette.White, GameArt.IconHome);

    /// <summary>
    /// Gives the card twice: its transform as the parent for content, its object for the pop-in. It
    /// is 820 high and centred at 40, so its lower edge is at -370, and the menu button, centred at
    /// -510 and 112 high, starts 84 below that.
    /// </summary>
    private static Transform EndCard(World w, Transform panel, string title, Color ribbon, out SceneObject cardObj)
    {
        cardObj = RibbonCard(w, panel, title, ribbon, new Vector2(0f, 40f), new Vector2(880f, 820f), -150f, 760f);
        return cardObj.Transform;
    }
}
