/*
 * Builds the game's canvas in code and wires its behaviours to the elements they drive. Build is
 * the way in: it makes the HUD, then one panel per game state, then the parts that need both, and
 * returns the references in a GameUiRefs. Each helper creates one part under the parent it is
 * given. Creation order is drawing order among siblings, so moving a call in Build changes what
 * covers what. Behaviours that steer tags, hints and popups sit on the Hud object, while the
 * elements they move are under Hud Content or come from a template.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Art;
using Slingclimb.Climbing;
using Slingclimb.Feedback;
using static Brisvane.Framework.Ui;

namespace Slingclimb.Screens;

/// <summary>What the game scene needs to wire from its UI.</summary>
public sealed record GameUiRefs(
    MainUIManager Manager,
    SceneObject Hud,
    SceneObject HudContent,
    BaseUIPanel TitlePanel,
    StartUIPanel StartPanel,
    PlayingUIPanel PlayingPanel,
    WinUIPanel WinPanel,
    LoseUIPanel LosePanel,
    Button PlayButton,
    Button NextButton,
    Button RetryButton,
    SceneObject Hint,
    Image[] WinStars,
    RandomNameAndFlag RivalName,
    Slider PlayerBar,
    Slider RivalBar,
    Button RestartButton,
    TextLabel WinTime,
    TextLabel LoseDistance,
    TextLabel PlayLabel,
    Button WinMenuButton,
    Button LoseMenuButton);

/// <summary>
/// The game's canvas: the HUD (level label, the two progress bars, the star meter, name tags over
/// the climbers) and one panel per game state, each with its entrance animation.
/// </summary>
internal static partial class GameUi
{
    /// <summary>
    /// Anchors at the middle of the parent's top and bottom edges. Offsets from Top are mostly
    /// negative, going down into the parent; offsets from Bottom are positive, going up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// The score manager and the pool are only passed through, to the star meter's StarScoreKeeper.
    /// The six panels' worth of buttons and labels come back through out parameters because the
    /// wiring below, and the returned record, need them.
    /// </summary>
    public static GameUiRefs Build(World w, ScoreManager scoreManager, PrefabPoolManager pool)
    {
        var canvasObj = w.CreateUIObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var manager = canvasObj.AddComponent<MainUIManager>();
        var root = canvasObj.Transform;

        // Two nested layers, both returned: hud carries behaviours such as AttemptStats and
        // RivalMarker, hudContent carries what is drawn.
        var hud = Ui.Fill(w, root, "Hud");
        var hudContent = Ui.Fill(w, hud.Transform, "Hud Content");
        // The name tags follow the climbers around the screen: made first, so the HUD's panels draw over them.
        var rivalName = NameTags(w, hudContent.Transform, hud);
        var (playerBar, rivalBar) = ProgressBars(w, hudContent.Transform);
        LevelPill(w, hudContent.Transform);
        StarMeter(w, hudContent.Transform, scoreManager, pool, hud);
        var restart = RestartButton(w, hudContent.Transform);
        PullMeter.Build(w, hudContent.Transform);
        RivalTag(w, hudContent.Transform, hud);
        WorldHints(w, hudContent.Transform, hud);

        // The panels come after the HUD under the same root, so they draw over it.
        var title = TitlePanel(w, root, out var play);
        var start = StartPanel(w, root, out var hint);
        var playing = PlayingPanel(w, root);
        var win = WinPanel(w, root, out var next, out var winStars, out var winTime);
        var lose = LosePanel(w, root, out var retry, out var loseDistance);
        // Under the end cards, away from NEXT and RETRY (which the last tap of a climb may be aimed near).
        var winMenu = MenuButton(w, win.Transform, new Vector2(0f, -510f));
        var loseMenu = MenuButton(w, lose.Transform, new Vector2(0f, -510f));
        // NEXT and RETRY share one delay and the two menu buttons another, so a win and a loss
        // behave alike. The values belong to GameScene; change them there.
        next.AppearDelay = retry.AppearDelay = Slingclimb.Composition.GameScene.EndPanelButtonDelay;
        winMenu.AppearDelay = loseMenu.AppearDelay = Slingclimb.Composition.GameScene.EndPanelMenuDelay;
        // AttemptStats writes the two labels as the win or lose state enters, and shows the
        // restart button on the start state and hides it on either ending. It takes the button's
        // scene object, not the Button, because it only switches it on and off.
        var stats = hud.AddComponent<AttemptStats>();
        stats.winTime = winTime;
        stats.loseDistance = loseDistance;
        stats.restart = restart.SceneObject;

        // The arguments are positional and several neighbours share a type, such as next and retry
        // or playerBar and rivalBar. Swapping two of those still compiles and wires the wrong one,
        // so keep the order of the record.
        return new GameUiRefs(manager, hud, hudContent, title, start, playing, win, lose, play, next, retry, hint, winStars, rivalName,
            playerBar, rivalBar, restart, winTime, loseDistance, MenuUi.LabelOf(play), winMenu, loseMenu);
    }

    // ------------------------------------------------------------------ HUD

    private static (Slider Player, Slider Rival) ProgressBars(World w, Transform parent)
    {
        // The two bars are 42 high and centred at 30 and -30, which leaves 18 between them. They
        // are 740 wide and shifted right by 40, spanning -330 to 410, so the avatars fit on the
        // left (-470 to -370) and the finish flag at the right end, all inside the group's 960.
        var group = Ui.Element(w, parent, "Progress", Top, new Vector2(0f, -178f), new Vector2(960f, 150f));
        // The backdrop takes no presses, so a pull can start on top of it.
        Ui.Box(group, new Color(0.08f, 0.1f, 0.22f, 0.42f), 36f).RaycastTarget = false;

        var player = Ui.Bar(w, group.Transform, "LevelProgression Player", Ui.Center, new Vector2(40f, 30f), new Vector2(740f, 42f),
            Palette.TrackDark, Palette.PlayerBlue, GameArt.IconAvatar, Palette.PlayerBlue);
        // Only the player's bar gets a behaviour that drives it. The rival's is left as a plain
        // slider from 0 to 1 and returned, for the caller to set.
        player.SceneObject.AddComponent<LevelProgressionBarUI>().slider = player;
        Avatar(w, group.Transform, "You Icon", new Vector2(-420f, 30f), Palette.PlayerBlue, "YOU");

        var rival = Ui.Bar(w, group.Transform, SceneNames.RivalBar, Ui.Center, new Vector2(40f, -30f), new Vector2(740f, 42f),
            Palette.TrackDark, Palette.RivalRed, GameArt.IconAvatar, Palette.RivalRed);
        rival.MinValue = 0f;
        rival.MaxValue = 1f;
        Avatar(w, group.Transform, "Rival Icon", new Vector2(-420f, -30f), Palette.RivalRed, "RIVAL");

        Ui.Box(w, group.Transform, "Finish Icon", Ui.Center, new Vector2(438f, 0f), new Vector2(64f, 64f), Palette.White, 0f, GameArt.IconFinishFlag)
            .RaycastTarget = false;
        return (player, rival);
    }

    /// <summary>
    /// Makes a name tag for the left end of a progress bar. The radius of 23 is half the height of
    /// 46, which rounds the ends fully; a new height needs a new radius.
    /// </summary>
    private static void Avatar(World w, Transform parent, string name, Vector2 at, Color color, string text)
    {
        var o = Ui.Element(w, parent, name, Ui.Center, at, new Vector2(100f, 46f));
        var bg = Ui.Box(o, color, 23f);
        bg.OutlineWidth = 4f;
        bg.OutlineColor = Palette.White;
        bg.RaycastTarget = false;
        Ui.Label(w, o.Transform, "Text", Ui.Center, new Vector2(0f, 1f), new Vector2(100f, 46f), text, 26f, Palette.White);
    }

    /// <summary>
    /// Shares the top row with the star meter: this pill spans -400 to -100 from the middle, the
    /// meter 20 to 400. "Level 1" is only the first text, as LevelTextUI is given the label to
    /// write to.
    /// </summary>
    private static void LevelPill(World w, Transform parent)
    {
        var pill = Ui.Element(w, parent, "Level Pill", Top, new Vector2(-250f, -62f), new Vector2(300f, 76f));
        var bg = Ui.Box(pill, Palette.Ink.WithAlpha(0.82f), 38f);
        bg.OutlineWidth = 4f;
        bg.OutlineColor = new Color(1f, 1f, 1f, 0.7f);
        var label = Ui.Label(w, pill.Transform, "Level Label", Ui.Center, new Vector2(0f, 2f), new Vector2(300f, 76f), "Level 1", 40f, Palette.White);
        label.SceneObject.AddComponent<LevelTextUI>().textMesh = label;
    }

    /// <summary>
    /// Builds the star count, the bar with its markers, and the popup for a gained star. The score
    /// manager, pool and popup meet in the StarScoreKeeper at the end, which sits on hud and not on
    /// the meter.
    /// </summary>
    private static void StarMeter(World w, Transform parent, ScoreManager score, PrefabPoolManager pool, SceneObject hud)
    {
        var pill = Ui.Element(w, parent, "Star Meter", Top, new Vector2(210f, -62f), new Vector2(380f, 76f));
        var bg = Ui.Box(pill, Palette.Ink.WithAlpha(0.82f), 38f);
        bg.OutlineWidth = 4f;
        bg.OutlineColor = new Color(1f, 1f, 1f, 0.7f);

        var countObj = Ui.Element(w, pill.Transform, "Count", new Vector2(0f, 0.5f), new Vector2(48f, 2f), new Vector2(70f, 70f));
        var count = Ui.Label(countObj, "0", 44f, Palette.Gold);
        var pop = PopGroup(countObj, 1.35f, 0.25f);
        var scoreUi = countObj.AddComponent<ScoreUI>();
        // The count's label and its pop go to the same ScoreUI, so the number and its animation
        // stay together.
        scoreUi.text = count;
        scoreUi.onGainedScoreAnimation = pop;

        // The ranking bar doubles as the star meter: one marker per star.
        var barObj = Ui.Element(w, pill.Transform, "Stars Bar", Ui.Center, new Vector2(38f, 0f), new Vector2(240f, 16f));
        Ui.Box(barObj, Palette.TrackDark, 8f).RaycastTarget = false;
        var fillArea = w.CreateUIObject("Fill Area", barObj.Transform);
        // An inset of 3 on each side turns the 240 by 16 track into a fill area of 234 by 10. That
        // is why the fill's radius is 5 and the track's 8: each is half its own height.
        fillArea.RectTransform!.Stretch(3f, 3f, 3f, 3f);
        var fill = w.CreateUIObject("Fill", fillArea.Transform);
        Ui.Box(fill, Palette.Gold, 5f).RaycastTarget = false;
        var bar = barObj.AddComponent<Slider>();
        bar.FillRect = fill.RectTransform;
        var ranking = barObj.AddComponent<LevelRankingBarUI>();
        ranking.slider = bar;
        // Four markers for three stars: index 0 is the start, indexes 1 to 3 are the stars.
        var markers = new LevelRankingBarElementUI?[4];
        for (int i = 0; i < markers.Length; i++)
        {
            // All four are created on top of each other at the bar's centre; no spacing is set
            // here.
            var m = Ui.Element(w, barObj.Transform, $"Marker {i}", Ui.Center, Vector2.Zero, new Vector2(54f, 54f));
            var element = m.AddComponent<LevelRankingBarElementUI>();
            // Marker 0 stands for the start: obtained as the level loads, never played.
            if (i == 0) element.getAnimation = m.AddComponent<UIAnimationGroup>();
            else
            {
                var img = Ui.Box(m, new Color(0.55f, 0.58f, 0.7f, 1f), 0f, GameArt.StarSmall);
                img.PreserveAspect = true;
                img.RaycastTarget = false;
                var color = m.AddComponent<UI_Color>();
                color.graphic = img;
                // The image itself starts grey. The animation begins at full white, not at that
                // grey, so an obtained star flashes before it turns gold.
                color.fromColor = new Color(1f, 1f, 1f, 1f);
                color.toColor = Palette.Gold;
                color.duration = 0.25f;
                var scale = m.AddComponent<UI_Scale>();
                scale.scaleVal = 1.25f;
                scale.tweenDuration = 0.35f;
                scale.usePingPong = true;
                scale.loopCount = 1;
                scale.tweenType = Ease.OutQuad;
                var group = m.AddComponent<UIAnimationGroup>();
                // Tint and swell are in one group because the marker element takes a single
                // animation for being obtained.
                group.animations = new UIAnimation[] { color, scale };
                element.getAnimation = group;
            }
            markers[i] = element;
        }
        // The array index is the marker's place in the ranking, so the order must stay start
        // first, then the stars.
        ranking.rankingElements = markers;

        var popup = PopupTemplate(w);
        var keeper = hud.AddComponent<StarScoreKeeper>();
        keeper.scoreManager = score;
        keeper.pool = pool;
        keeper.popup = popup;
    }

    /// <summary>
    /// Makes a template, not an element on the canvas: it has no parent here. The Poolable on it is
    /// what StarScoreKeeper receives along with the pool, and FloatingText holds the label so that
    /// it can animate it.
    /// </summary>
    private static Poolable PopupTemplate(World w)
    {
        var t = w.CreateTemplate("Star Popup", ui: true);
        t.RectTransform!.Layout(Ui.Center, Ui.Center, new Vector2(0f, 0f), Vector2.Zero, new Vector2(240f, 120f));
        // Gold inside a thick, near-black rim: it stands out on the palest wall and the darkest gap alike.
        var label = Ui.Label(t, "+1", 84f, Palette.Gold, TextAnchor.MiddleCenter, true, 10f);
        label.OutlineColor = PopupRim;
        var poolable = t.AddComponent<Poolable>();
        t.AddComponent<Lifetime>().duration = 0.9f;
        t.AddComponent<FloatingText>().label = label;
        return poolable;
    }

    /// <summary>The rim of the "+1" popup.</summary>
    public static readonly Color PopupRim = new(0.06f, 0.07f, 0.16f, 1f);

    /// <summary>
    /// Builds both climbers' tags. They are anchored at the screen's bottom left and parked at
    /// (-500, -500), out of view, so that neither shows in a wrong place before something moves it.
    /// </summary>
    private static RandomNameAndFlag NameTags(World w, Transform parent, SceneObject hud)
    {
        // The name label itself is moved over the rival's anchor; its flag and marker are its children.
        var name = Ui.Element(w, parent, "Rival Name", new Vector2(0f, 0f), new Vector2(0.5f, 0f), new Vector2(-500f, -500f), new Vector2(300f, 58f));
        var nameText = Ui.Label(name, "", 34f, Palette.White, TextAnchor.MiddleCenter, true, 5f);
        nameText.OutlineColor = Ui.Darker(Palette.RivalRed, 0.45f);
        // The flag sits right of the rival's own name, away from the YOU tag.
        nameText.Alignment = TextAnchor.MiddleRight;
        var flag = Ui.Label(w, name.Transform, "Flag", new Vector2(1f, 0.5f), new Vector2(36f, 0f), new Vector2(60f, 44f), "", 40f, Palette.White);
        // The flag label draws from a sprite sheet. Its text starts empty, like the name's, and
        // RandomNameAndFlag is given both labels and the name list to fill them from.
        flag.SpriteSheet = GameArt.Flags;
        flag.ShadowOffset = Vector2.Zero;
        Ui.Box(w, name.Transform, "Marker", new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(90f, 8f), Palette.RivalRed, 4f).RaycastTarget = false;
        var rnd = hud.AddComponent<RandomNameAndFlag>();
        rnd.RandoNameTSV = GameArt.LoadNameList();
        rnd.textRndName = nameText;
        rnd.textRndFlag = flag;

        var you = Ui.Element(w, parent, "You Tag", new Vector2(0f, 0f), new Vector2(0.5f, 0f), new Vector2(-500f, -500f), new Vector2(120f, 54f));
        var youBg = Ui.Box(you, Palette.PlayerBlue, 27f);
        youBg.OutlineWidth = 4f;
        youBg.OutlineColor = Palette.White;
        youBg.RaycastTarget = false;
        Ui.Label(w, you.Transform, "Text", Ui.Center, new Vector2(0f, 1f), new Vector2(120f, 54f), "YOU", 30f, Palette.White);
        // The climber is not among this method's arguments, so the tag's target is given by its
        // scene name. An object of that name has to exist for the tag to follow.
        var tf = hud.AddComponent<TextFollowObject>();
        tf.uiObject = you;
        tf.nameObjectToFollow = SceneNames.PlayerTag;
        return rnd;
    }

    /// <summary>The words said in the world, beside the climb: "hold" by a first star or jetpack, why a grab missed.</summary>
    private static void WorldHints(World w, Transform parent, SceneObject hud)
    {
        // Both bubbles share one full-screen layer, so their behaviours can place them in the same
        // coordinates. The behaviours themselves go on hud, apart from the bubbles they control.
        var area = ScreenLayer(w, parent, "World Hints");

        var hold = Floating(w, area.Transform, "Hold Hint", new Vector2(600f, 96f));
        var holdBg = Pill(hold, Palette.White, 48f, 6f, Palette.Gold);
        holdBg.ShadowOffset = new Vector2(0f, -8f);
        holdBg.ShadowColor = new Color(0f, 0f, 0.1f, 0.35f);
        LeftIcon(w, hold, "Hand", new Vector2(52f, 0f), new Vector2(76f, 76f), GameArt.IconHand);
        // The text is 500 wide and shifted right by 44, from -206 to 294 in a bubble that runs
        // from -300 to 300. The space on the left is for the hand icon.
        var holdText = Ui.Label(w, hold.Transform, "Text", Ui.Center, new Vector2(44f, 2f), new Vector2(500f, 90f), PickupHint.StarText, 38f, Palette.Ink);
        holdText.ShadowOffset = Vector2.Zero;
        PopGroupLoop(hold);
        var pickup = hud.AddComponent<PickupHint>();
        pickup.bubble = hold.RectTransform;
        pickup.label = holdText;

        var missed = Floating(w, area.Transform, "Missed Grab", new Vector2(600f, 80f));
        // This one has no pill behind it, so it relies on the dark outline it shares with the star
        // popup to stay readable on the wall.
        var missedText = Ui.Label(missed, MissedGrabHint.GapText, 50f, Color.FromHex("#FF6B3D"), TextAnchor.MiddleCenter, true, 8f);
        missedText.OutlineColor = PopupRim;
        var miss = hud.AddComponent<MissedGrabHint>();
        miss.bubble = missed.RectTransform;
        miss.label = missedText;
    }

    // A gentle, endless pulse that draws the eye.
    private static void PopGroupLoop(SceneObject o)
    {
        // ScaleAnim works on the whole object, so the bubble's background, icon and text swell
        // together by 6 percent.
        var pulse = o.AddComponent<ScaleAnim>();
        pulse.scale = 1.06f;
        pulse.duration = 0.45f;
        pulse.tweenType = Ease.InOutSine;
    }

    /// <summary>A layer the size of the screen, its origin at the bottom left: what is placed on it is placed in screen pixels.</summary>
    private static SceneObject ScreenLayer(World w, Transform parent, string name) =>
        Ui.Element(w, parent, name, new Vector2(0f, 0f), new Vector2(0f, 0f), Vector2.Zero, new Vector2(1080f, 1920f));

    /// <summary>An element on a screen layer that its behaviour moves about by its centre (shown mid-screen until then).</summary>
    private static SceneObject Floating(World w, Transform layer, string name, Vector2 size) =>
        Ui.Element(w, layer, name, new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), new Vector2(540f, 960f), size);

    /// <summary>A rounded, outlined background for a tag or a bubble; presses go through it.</summary>
    private static Image Pill(SceneObject o, Color fill, float radius, float outline, Color outlineColor)
    {
        // The image is returned so that a caller can add to it, as the hold hint does with its
        // shadow.
        var bg = Ui.Box(o, fill, radius);
        bg.OutlineWidth = outline;
        bg.OutlineColor = outlineColor;
        bg.RaycastTarget = false;
        return bg;
    }

    /// <summary>A white icon at the left end of a tag or a bubble; presses go through it.</summary>
    private static Image LeftIcon(World w, SceneObject o, string name, Vector2 at, Vector2 size, Sprite icon)
    {
        var img = Ui.Box(w, o.Transform, name, new Vector2(0f, 0.5f), at, size, Palette.White, 0f, icon);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The tag at the screen's edge that shows where the rival is while it is out of view.</summary>
    private static void RivalTag(World w, Transform parent, SceneObject hud)
    {
        // RivalMarker gets three separate handles: the tag to move, the arrow and the label. The
        // arrow is its own child, so it can be changed without tilting the text. The label is
        // empty until the marker writes to it.
        var area = ScreenLayer(w, parent, "Rival Marker Area");
        var tag = Floating(w, area.Transform, "Rival Marker", new Vector2(230f, 76f));
        Pill(tag, Palette.RivalRed, 38f, 5f, Palette.White);
        var arrow = LeftIcon(w, tag, "Arrow", new Vector2(42f, 0f), new Vector2(44f, 56f), GameArt.IconArrowDown);
        var text = Ui.Label(w, tag.Transform, "Distance", Ui.Center, new Vector2(26f, 2f), new Vector2(170f, 70f), "", 38f, Palette.White);
        var marker = hud.AddComponent<RivalMarker>();
        marker.marker = tag.RectTransform;
        marker.arrow = arrow.SceneObject.Transform;
        marker.label = text;
    }

    /// <summary>
    /// The button has an empty caption and carries its picture as a child. That icon takes no
    /// presses, so they land on the button beneath it.
    /// </summary>
    private static Button RestartButton(World w, Transform parent)
    {
        // Bottom left, out of the way of the pull (which starts anywhere and goes down the middle).
        var b = Ui.Button(w, parent, "Restart Button", new Vector2(0f, 0f), new Vector2(110f, 110f), new Vector2(130f, 130f), "", Palette.Ink.WithAlpha(0.85f),
            Palette.White);
        Ui.Box(w, b.Transform, "Icon", Ui.Center, Vector2.Zero, new Vector2(70f, 70f), Palette.White, 0f, GameArt.IconRetry).RaycastTarget = false;
        // A press on it is the button's alone: in flight it must not also grab the wall.
        return b;
    }

    // ------------------------------------------------------------------ panels

    private static BaseUIPanel TitlePanel(World w, Transform root, out Button play)
    {
        // No dimming is asked for; the shade below does that work, from an alpha of 0.15 at the
        // top to 0.65 at the bottom, which keeps the scene visible and the lower texts readable.
        var panel = Panel<BaseUIPanel>(w, root, "Title Panel", dim: false);
        var p = panel.Transform;
        var shade = Ui.Fill(w, p, "Shade");
        var shadeImg = Ui.Box(shade, new Color(0.06f, 0.1f, 0.3f, 0.15f));
        shadeImg.GradientBottom = new Color(0.06f, 0.08f, 0.25f, 0.65f);
        shadeImg.RaycastTarget = false;

        // Both words sit under one element, so a single pop-in moves the whole logo. They are
        // shifted to opposite sides, -40 and 60, to give the stagger.
        var logo = Ui.Element(w, p, "Game Title", Top, new Vector2(0f, -420f), new Vector2(1000f, 420f));
        var t1 = Ui.Label(w, logo.Transform, "Sling", Ui.Center, new Vector2(-40f, 80f), new Vector2(1000f, 200f), "SLING", 190f, Palette.White,
            TextAnchor.MiddleCenter, true, 12f);
        t1.OutlineColor = Palette.Ink;
        t1.ShadowOffset = new Vector2(0f, -14f);
        var t2 = Ui.Label(w, logo.Transform, "Climb", Ui.Center, new Vector2(60f, -80f), new Vector2(1000f, 200f), "CLIMB", 190f, Palette.Gold,
            TextAnchor.MiddleCenter, true, 12f);
        t2.OutlineColor = Palette.Ink;
        t2.ShadowOffset = new Vector2(0f, -14f);
        var tag = Ui.Label(w, p, "Tagline", Top, new Vector2(0f, -700f), new Vector2(900f, 80f), "Pull, fling, grab — beat your rival to the top!", 40f,
            Palette.White, TextAnchor.MiddleCenter, true, 4f);
        tag.OutlineColor = Palette.Ink;

        // Wide enough for "CONTINUE: LEVEL 24" as well as PLAY.
        play = Ui.Button(w, p, "Play Button", Bottom, new Vector2(0f, 470f), new Vector2(760f, 170f), "PLAY", Palette.Green, Palette.White, GameArt.IconPlay);
        // The endless pulse changes the button's scale and the entrance slide its position, so the
        // two can run at once.
        var pulse = play.SceneObject.AddComponent<ScaleAnim>();
        pulse.scale = 1.06f;
        pulse.duration = 0.7f;
        pulse.tweenType = Ease.InOutSine;

        Ui.Label(w, p, "Credit", Bottom, new Vector2(0f, 120f), new Vector2(900f, 60f), "a Brisvane game", 32f, new Color(1f, 1f, 1f, 0.8f),
            TextAnchor.MiddleCenter, false, 0f);

        // The slide repeats PLAY's layout position, (0, 470); keep the two equal. The tagline is
        // outside the logo so that it can fade in by itself.
        panel.animationGroup = Group(panel.SceneObject,
            PopIn(logo, 0.55f, 0f),
            SlideIn(play.SceneObject, new Vector2(0f, 470f), new Vector2(0f, -200f), 0.5f, 0.15f),
            FadeIn(tag, 0.6f));
        return panel;
    }

    /// <summary>
    /// Makes the level's banner and the pull's hint. The hint goes back to the caller switched off,
    /// since it is not part of the panel's entrance.
    /// </summary>
    private static StartUIPanel StartPanel(World w, Transform root, out SceneObject hint)
    {
        var panel = Panel<StartUIPanel>(w, root, "Start Panel", dim: false);
        var p = panel.Transform;
        // The level's name pops up under the HUD, then goes after a moment: the climb above stays in view.
        var banner = Ui.Element(w, p, "Level Banner", Top, new Vector2(0f, -400f), new Vector2(640f, 200f));
        // Banner and card have the same size but are two objects on purpose: the pop-in works on
        // the card's scale and the shrink on the banner's. On a single object the two would fight
        // over one value.
        var card = Ui.Element(w, banner.Transform, "Level Card", Ui.Center, Vector2.Zero, new Vector2(640f, 200f));
        var cardBg = Ui.Box(card, Palette.Ink.WithAlpha(0.78f), 44f);
        cardBg.OutlineWidth = 6f;
        cardBg.OutlineColor = new Color(1f, 1f, 1f, 0.85f);
        var big = Ui.Label(w, card.Transform, "Level", Ui.Center, new Vector2(0f, 30f), new Vector2(640f, 110f), "Level 1", 82f, Palette.Gold,
            TextAnchor.MiddleCenter, true, 6f);
        big.SceneObject.AddComponent<LevelTextUI>().textMesh = big;
        var name = Ui.Label(w, card.Transform, "Title", Ui.Center, new Vector2(0f, -52f), new Vector2(600f, 60f), "", 40f, Palette.White);
        name.SceneObject.AddComponent<LevelTitleUI>().label = name;
        var away = banner.AddComponent<UI_Scale>();
        away.scaleVal = 0f;
        away.tweenDuration = 0.35f;
        // The delay keeps the banner up for 2.2 seconds, then 0.35 seconds take it down to
        // nothing. It has to stay longer than the card's pop-in of 0.45, or the banner would leave
        // while still arriving.
        away.delay = BannerSeconds;
        away.tweenType = Ease.InBack;

        // The pull's hint sits on the player's side of the wall and under the climbers, never over the rival.
        hint = Ui.Fill(w, p, "Pull Hint");
        hint.SetActive(false);
        var hand = Ui.Element(w, hint.Transform, "Hand", Bottom, new Vector2(-250f, 700f), new Vector2(180f, 180f));
        var handImg = Ui.Box(hand, Palette.White, 0f, GameArt.IconHand);
        handImg.RaycastTarget = false;
        handImg.ShadowOffset = new Vector2(6f, -8f);
        var arrow = Ui.Box(w, hint.Transform, "Arrow", Bottom, new Vector2(-370f, 660f), new Vector2(96f, 140f), Palette.Gold, 0f, GameArt.IconArrowDown);
        arrow.RaycastTarget = false;
        var text = Ui.Label(w, hint.Transform, "Text", Bottom, new Vector2(0f, 225f), new Vector2(1000f, 80f), "Drag down & release to launch!", 50f,
            Palette.White, TextAnchor.MiddleCenter, true, 6f);
        text.OutlineColor = Palette.Ink;
        var handMove = hand.AddComponent<UI_LocalMove>();
        handMove.moveVal = new Vector3(-220f, 610f, 0f);
        handMove.TweenDuration = 0.8f;
        handMove.TweenType = Ease.InOutSine;
        handMove.usePingPong = true;
        handMove.loopCount = 0;
        var handGroup = hand.AddComponent<UIAnimationGroup>();
        handGroup.animations = new UIAnimation[] { handMove };
        // The hand's movement has its own group, run by HintAnimator, and is left out of the
        // panel's animationGroup below, so it doesn't depend on when the panel enters.
        hand.AddComponent<HintAnimator>().group = handGroup;

        panel.animationGroup = Group(panel.SceneObject, PopIn(card, 0.45f, 0f), away);
        return panel;
    }

    /// <summary>Seconds the level's banner stays before it goes.</summary>
    public const float BannerSeconds = 2.2f;

    /// <summary>
    /// Holds the GO! flash and the grab hint. Only GO! is in the entrance group; the hint is left
    /// to GrabHint.
    /// </summary>
    private static PlayingUIPanel PlayingPanel(World w, Transform root)
    {
        var panel = Panel<PlayingUIPanel>(w, root, "Playing Panel", dim: false);
        var go = Ui.Label(w, panel.Transform, "Go", Ui.Center, new Vector2(0f, 200f), new Vector2(900f, 260f), "GO!", 190f, Palette.Gold,
            TextAnchor.MiddleCenter, true, 12f);
        go.OutlineColor = Palette.Ink;
        // Shown from the first launch on: the rhythm that wins is a tap soon after letting go, while still rising.
        var grabHint = Ui.Label(w, panel.Transform, "Grab Hint", Top, new Vector2(0f, -420f), new Vector2(1000f, 150f),
            "Tap again as soon as you fly:\ngrab while still rising!", 46f, Palette.White, TextAnchor.MiddleCenter, true, 5f);
        grabHint.OutlineColor = Palette.Ink;
        grabHint.SceneObject.SetActive(false);
        // The component sits on the panel, not on the label, because the label starts inactive and
        // its controller must not be switched off with it.
        panel.SceneObject.AddComponent<GrabHint>().label = grabHint;

        var pop = go.SceneObject.AddComponent<UI_Scale>();
        // The custom start makes GO! grow from 0.4 on each entrance, whatever scale the last one
        // left. OutBack overshoots 1.15 a little before settling there.
        pop.useCustomInitialScale = true;
        pop.initialScale = new Vector3(0.4f);
        pop.scaleVal = 1.15f;
        pop.tweenDuration = 0.5f;
        pop.tweenType = Ease.OutBack;
        // InQuart starts very slowly: when the pop ends at 0.5 of 1.3 seconds the text is still
        // about 98 percent opaque, at 1 second about 65 percent. The word is read first and fades
        // late.
        var fade = Fade(go, 1f, 0f, 1.3f, Ease.InQuart);
        panel.animationGroup = Group(panel.SceneObject, pop, fade);
        return panel;
    }

    /// <summary>The game's card: a cream panel with a coloured ribbon across its top carrying the title.</summary>
    internal static SceneObject RibbonCard(World w, Transform panel, string title, Color ribbon, Vector2 position, Vector2 size,
        float ribbonY, float ribbonWidth)
    {
        // The end panels and the consent question both build on this card. Callers add their
        // content to the returned object afterwards, so it draws over the ribbon unless it is
        // moved back in the sibling order, as the trophy's glow is.
        var cardObj = Ui.Element(w, panel, "Card", Ui.Center, position, size);
        var bg = Ui.Box(cardObj, Palette.Cream, 64f);
        bg.ShadowOffset = new Vector2(0f, -18f);
        bg.ShadowColor = new Color(0f, 0f, 0.1f, 0.45f);
        bg.OutlineWidth = 8f;
        bg.OutlineColor = Palette.White;
        // ribbonY is measured from the card's top edge, so it is negative to bring the ribbon down
        // into the card. The height is fixed at 130; only the width is the caller's.
        var band = Ui.Element(w, cardObj.Transform, "Ribbon", Top, new Vector2(0f, ribbonY), new Vector2(ribbonWidth, 130f));
        var bandImg = Ui.Box(band, ribbon, 40f);
        bandImg.GradientBottom = Ui.Darker(ribbon, 0.8f);
        bandImg.RaycastTarget = false;
        var t = Ui.Label(w, band.Transform, "Title", Ui.Center, new Vector2(0f, 2f), new Vector2(ribbonWidth, 130f), title, 76f, Palette.White,
            TextAnchor.MiddleCenter, true, 6f);
        // The outline, like the gradient above, is derived from the ribbon's colour, so one
        // argument recolours the whole ribbon and the white title keeps a matching dark edge.
        t.OutlineColor = Ui.Darker(ribbon, 0.5f);
        return cardObj;
    }
}
