/*
 * Creates the pause and settings panels on their own canvas and returns their controls in one
 * PauseUiRefs. Two more buttons go into panels GameUiRefs already holds: the pause button in the
 * HUD and NEW GAME on the title. Build attaches no click handlers, and captions such as "80%" or
 * "SOUND: ON" are starting texts that the holder of the refs must bring in line with the real
 * settings. Both panels and the title's NEW GAME start hidden.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Art;

namespace Slingclimb.Screens;

/// <summary>The pause panel, its settings card, the HUD's pause button and the title's new-game button.</summary>
public sealed record PauseUiRefs(
    SceneObject Root,
    SceneObject PausePanel,
    SceneObject SettingsPanel,
    Button Resume,
    Button Restart,
    Button Settings,
    Button MainMenu,
    Button Quit,
    Button VolumeDown,
    Button VolumeUp,
    Slider VolumeBar,
    TextLabel VolumeText,
    Button Sound,
    TextLabel SoundText,
    Button Analytics,
    TextLabel AnalyticsText,
    Button FrameRate,
    TextLabel FrameRateText,
    Button NewGame,
    Button Back,
    Button HudPause,
    Button TitleNewGame);

/// <summary>
/// Builds the pause UI on a canvas of its own above the game's: a dimmed veil, a card with a
/// ribbon like the win and lose cards, and big buttons that a finger, a mouse or the keys can use.
/// </summary>
internal static class PauseUi
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    /// <summary>
    /// Shared by the large buttons of both cards; at 620 wide they leave 120 on each side of an 860
    /// card.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(620f, 136f);

    public static PauseUiRefs Build(World w, GameUiRefs game)
    {
        var canvasObj = w.CreateUIObject("Pause Canvas");
        // Kept below the menu canvas's 65, so that canvas's question card can come up over an open
        // pause panel.
        canvasObj.AddComponent<Canvas>().SortingOrder = 50;
        var root = canvasObj.Transform;

        var pause = Ui.Fill(w, root, "Pause Panel");
        Ui.Box(pause, new Color(0.04f, 0.05f, 0.14f, 0.62f)).RaycastTarget = false;
        var card = Card(w, pause.Transform, "PAUSED", Palette.Sky, new Vector2(860f, 1220f));
        // The five buttons step down by 160 from y = 250 to -390, which leaves 24 between them at
        // 136 high. A sixth at -550 would cover the hint and pass the card's lower edge at -610.
        var resume = Ui.Button(w, card, "Resume Button", Ui.Center, new Vector2(0f, 250f), ButtonSize, "RESUME", Palette.Green, Palette.White, GameArt.IconPlay);
        var restart = Ui.Button(w, card, "Restart Level Button", Ui.Center, new Vector2(0f, 90f), ButtonSize, "RESTART LEVEL", Palette.Orange, Palette.White,
            GameArt.IconRetry);
        var settings = Ui.Button(w, card, "Settings Button", Ui.Center, new Vector2(0f, -70f), ButtonSize, "SETTINGS", Palette.PlayerBlue, Palette.White,
            GameArt.IconGear);
        var mainMenu = Ui.Button(w, card, "Pause Main Menu Button", Ui.Center, new Vector2(0f, -230f), ButtonSize, "MAIN MENU", Palette.Ink, Palette.White,
            GameArt.IconHome);
        var quit = Ui.Button(w, card, "Quit Button", Ui.Center, new Vector2(0f, -390f), ButtonSize, "QUIT", Palette.RivalRed, Palette.White);
        Hint(w, card, new Vector2(0f, -520f), "Esc to resume · M mutes · F11 fullscreen");

        // A sibling of the pause panel and not its child, so either can be active while the other
        // is hidden.
        var settingsPanel = Ui.Fill(w, root, "Settings Panel");
        Ui.Box(settingsPanel, new Color(0.04f, 0.05f, 0.14f, 0.62f)).RaycastTarget = false;
        var sCard = Card(w, settingsPanel.Transform, "SETTINGS", Palette.PlayerBlue, new Vector2(860f, 1370f));
        var volumeTitle = Ui.Label(w, sCard, "Volume Title", Ui.Center, new Vector2(0f, 405f), new Vector2(700f, 70f), "Volume", 48f, Palette.Ink,
            TextAnchor.MiddleCenter, true, 0f);
        volumeTitle.ShadowOffset = Vector2.Zero;
        // The volume row shares y = 305: this button ends at x = -240, the bar covers -210 to 210,
        // and the plus button starts at 240.
        var down = Ui.Button(w, sCard, "Volume Down", Ui.Center, new Vector2(-300f, 305f), new Vector2(120f, 120f), "–", Palette.Ink, Palette.White);
        var up = Ui.Button(w, sCard, "Volume Up", Ui.Center, new Vector2(300f, 305f), new Vector2(120f, 120f), "+", Palette.Ink, Palette.White);
        var bar = Ui.Bar(w, sCard, "Volume Bar", Ui.Center, new Vector2(0f, 305f), new Vector2(420f, 48f), Palette.TrackDark, Palette.Gold);
        // The bar takes the volume as a fraction, so 80% is 0.8. Nothing here links bar and label;
        // a volume change has to set both.
        bar.MinValue = 0f;
        bar.MaxValue = 1f;
        var volumeText = Ui.Label(w, sCard, "Volume Value", Ui.Center, new Vector2(0f, 235f), new Vector2(400f, 60f), "80%", 40f, Palette.Ink,
            TextAnchor.MiddleCenter, true, 0f);
        volumeText.ShadowOffset = Vector2.Zero;
        var sound = Ui.Button(w, sCard, "Sound Button", Ui.Center, new Vector2(0f, 115f), ButtonSize, "SOUND: ON", Palette.Green, Palette.White);
        // The caption is found by the child name "Label", which Ui.Button must keep; without that
        // child this throws during the build.
        var soundText = sound.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<TextLabel>()!;
        var analytics = Ui.Button(w, sCard, "Analytics Button", Ui.Center, new Vector2(0f, -40f), ButtonSize, "LEVEL REPORTS: ON", Palette.Green,
            Palette.White);
        var analyticsText = analytics.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<TextLabel>()!;
        // At 17 characters this is the longest button caption here, so it gets a size of its own.
        // Any text put in its place has to fit the same 620 wide button.
        analyticsText.FontSize = 50f;
        var frameRate = Ui.Button(w, sCard, "Frame Rate Button", Ui.Center, new Vector2(0f, -195f), ButtonSize, "FPS: 60", Palette.Ink, Palette.White);
        var frameRateText = frameRate.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<TextLabel>()!;
        // The rows from the sound button down step by 155, not the pause card's 160, leaving 19
        // between buttons. The last ends at y = -573, just above the hint.
        var newGame = Ui.Button(w, sCard, "New Game Button", Ui.Center, new Vector2(0f, -350f), ButtonSize, "NEW GAME", Palette.Orange, Palette.White);
        var back = Ui.Button(w, sCard, "Back Button", Ui.Center, new Vector2(0f, -505f), ButtonSize, "BACK", Palette.PlayerBlue, Palette.White);
        Hint(w, sCard, new Vector2(0f, -612f), "New game starts again from level 1");

        // Pause for the pointer, in the HUD's top-right corner.
        var hudPause = Ui.Button(w, game.HudContent.Transform, "Pause Button", Top, new Vector2(468f, -62f), new Vector2(96f, 76f), "II", Palette.Ink.WithAlpha(0.82f),
            Palette.White);

        var titleNewGame = Ui.Button(w, game.TitlePanel.Transform, "New Game Button", Bottom, new Vector2(190f, 290f), new Vector2(340f, 104f), "NEW GAME",
            Palette.Ink.WithAlpha(0.85f), Palette.White);
        // Stays hidden until the holder of the refs turns it on; LEVELS keeps its place on the
        // left of the row either way.
        titleNewGame.SceneObject.SetActive(false);

        pause.SetActive(false);
        settingsPanel.SetActive(false);
        // Passed by position: many neighbouring parameters are of type Button, so two swapped
        // arguments would still compile and hand over the wrong button.
        return new PauseUiRefs(canvasObj, pause, settingsPanel, resume, restart, settings, mainMenu, quit, down, up, bar, volumeText, sound, soundText, analytics,
            analyticsText, frameRate, frameRateText, newGame, back, hudPause, titleNewGame);
    }

    /// <summary>
    /// Returns the card's transform because the controls are placed relative to the card's centre,
    /// which sits 20 above the panel's. Resizing a card therefore leaves its buttons where they
    /// were.
    /// </summary>
    private static Transform Card(World w, Transform panel, string title, Color ribbon, Vector2 size) =>
        GameUi.RibbonCard(w, panel, title, ribbon, new Vector2(0f, 20f), size, -110f, 740f).Transform;

    /// <summary>
    /// Both cards name this label "Keys Hint", so a lookup by name has to start from the right
    /// card.
    /// </summary>
    private static void Hint(World w, Transform card, Vector2 at, string text)
    {
        var label = Ui.Label(w, card, "Keys Hint", Ui.Center, at, new Vector2(780f, 50f), text, 30f, Palette.Ink.WithAlpha(0.6f),
            TextAnchor.MiddleCenter, false, 0f);
        label.ShadowOffset = Vector2.Zero;
    }
}
