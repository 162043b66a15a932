using System.Numerics;
using Brisvane.Advertisement;
using Brisvane.Analytics;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Brisvane.Privacy;
using Slingclimb.Art;
using Slingclimb.Climbing;
using Slingclimb.Feedback;
using Slingclimb.Flow;
using Slingclimb.Levels;
using Slingclimb.Screens;
using Slingclimb.Session;

namespace Slingclimb.Composition;

/// <summary>
/// The game scene: the game instance with its persistent managers, the gameflow manager with the
/// five game states and their transitions, the scene managers, the camera, the light, the
/// slingshot, and the canvas with the HUD and one panel per state.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Seconds a button waits after it appears before it takes a press: shorter than anyone reads a panel and aims at it.</summary>
    public const double PanelButtonDelay = 0.2;

    /// <summary>
    /// The end panels' buttons wait longer: they come up the moment a climb ends, while the player
    /// may still be tapping to grab (a tap already on its way lands 0.25-0.45 s after the panel), and
    /// MAIN MENU there leaves the run. Anyone reading LEVEL CLEAR! first takes longer than this.
    /// </summary>
    public const double EndPanelButtonDelay = 0.8;

    /// <summary>
    /// MAIN MENU on the end panels waits longer still: it sits low on the screen, where the finger
    /// is when a drag ends, so the taps of a climb that just ended land on it; NEXT and RETRY come
    /// first to a reader anyway.
    /// </summary>
    public const double EndPanelMenuDelay = 1.5;

    /// <summary>Builds the game scene into a world, from the options of this run.</summary>
    public static void Build(World world, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Started by the boot screen already, unless the game starts here: then its pictures are
        // painted on workers meanwhile, and the sounds made beside them.
        _ = GameArt.Prewarm();
        GameSounds.Prewarm();
        var rules = new LevelRules(world.Settings);
        var levels = options.Levels(rules);
        if (levels.Count == 0)
        {
            Log.Error("No playable level was found; the built-in practice wall is used so the game can still be played.");
            levels = new[] { BuiltInLevel.For(rules) };
        }

        GameSounds.Install(world);
        // A panel that comes up as the player taps at the climb (the win panel on a last grab)
        // takes none of those taps: its buttons wait this long after they appear.
        world.UI.AppearDelay = PanelButtonDelay;
        // Popups, score and ranking animations start tweens on every star: their handles are made
        // here, not on the first star of an attempt.
        world.Tweens.Reserve(64);
        var r = world.Rendering;
        r.AmbientColor = new Color(0.55f, 0.58f, 0.68f, 1f);
        r.FogEnabled = true;
        r.FogStart = 160f;
        r.FogEnd = 420f;

        var scene = new GameSceneBuilder(world);

        // Persistent: the game instance and its managers.
        var gameInstance = scene.AddGameInstance("Game Instance", GameCatalogue.ScenesInfo);
        var instanceObj = ((Component)gameInstance).SceneObject;
        gameInstance.managers.Add(LoadingScreen(world, instanceObj));
        // Level reports wait for the status, which waits for the player's answer: the one saved
        // with their progress, or the first run's (ConsentPanel). A run that is not a player's own
        // (tests, bots, replays) reads no answer and asks none: its reports go to the host's kit.
        var privacy = scene.AddPersistentManager<PlayerConsentPrivacyManager>("Privacy");
        if (options.Session is not { } session) privacy.SetConsent(true);
        else if (session.Progress.AnalyticsConsent is { } answer) privacy.SetConsent(answer);
        scene.AddPersistentManager<KelvaroGlimmetManager>("Analytics");
        var kits = instanceObj.CreateChild("Partner Kits");
        kits.AddComponent<AdMediationManager>();
        kits.AddComponent<AttributionManager>();
        kits.AddComponent<SocialManager>();
        kits.AddComponent<GameMetricsManager>();
        kits.AddComponent<DromskQuarrinManager>();
        kits.AddComponent<ConsentPrivacyManager>();

        // Scene managers.
        var levelManager = scene.AddManager<LevelManager>("Levels");
        var levelTemplates = new Level?[levels.Count];
        for (int i = 0; i < levels.Count; i++) levelTemplates[i] = LevelTemplates.Build(world, levels[i], i);
        levelManager.levelPrefabs = levelTemplates;
        var endless = levelManager.SceneObject.AddComponent<EndlessLevels>();
        endless.levelManager = levelManager;
        endless.Source = options.EndlessLevels;
        endless.Templates = LevelTemplates.Build;
        var scoreManager = scene.AddManager<ScoreManager>("Score");
        scoreManager.SceneObject.AddComponent<Resetable>();
        scene.AddManager<ResetableManager>("Reset");
        var pool = scene.AddManager<PrefabPoolManager>("Pool");

        // Camera, light, controllers.
        var cameraController = scene.AddCamera<MainCameraController>("Main Camera");
        var camObj = cameraController.SceneObject;
        camObj.Transform.Position = new Vector3(ClimberTuning.PlayerLane * 0.55f, 0f, 0f) + CameraFollow.Offset;
        camObj.Transform.Rotation = MathUtil.FromEuler(CameraPitch, 0f, 0f);
        var cam = camObj.GetComponent<Camera>()!;
        cam.FieldOfView = 44f;
        cam.FarClip = 900f;
        cam.BackgroundColor = Color.FromHex("#8CC8FF");
        var follow = camObj.AddComponent<CameraFollow>();
        follow.Enabled = false;
        camObj.AddComponent<ClimbFeedback>();

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(38f, 28f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF4E0");
        light.Intensity = 1.05f;

        scene.AddPlayerController<MainPlayerController>();

        var characters = scene.AddTemplate(CharactersTemplate.Build(world));

        // UI.
        var ui = GameUi.Build(world, scoreManager, pool);

        var slingshot = world.CreateObject(SceneNames.Slingshot).AddComponent<Force>();
        slingshot.tuto = ui.Hint;

        // Game flow.
        var flow = scene.AddGameflow<MainGameflowManager>();
        var title = scene.AddState<TitleScreenGameState>("Title", ui.TitlePanel);
        var start = scene.AddState<StartGameState>("Start", ui.StartPanel);
        var playing = scene.AddState<PlayingGameState>("Playing", ui.PlayingPanel);
        var win = scene.AddState<WinGameState>("Win", ui.WinPanel);
        var lose = scene.AddState<LoseGameState>("Lose", ui.LosePanel);
        scene.Transition(title, start);
        scene.Transition(start, playing);
        scene.Transition(playing, win);
        scene.Transition(playing, lose);
        scene.Transition(win, start);
        scene.Transition(lose, start);
        // Restarting from the pause panel.
        scene.Transition(playing, start);
        scene.Transition(start, start);
        // Back to the title from the pause and the end panels.
        scene.Transition(start, title);
        scene.Transition(playing, title);
        scene.Transition(win, title);
        scene.Transition(lose, title);

        start.characters = characters;
        start.rndFlagAndName = ui.RivalName;
        playing.levelManager = levelManager;
        win.levelManager = levelManager;
        win.starsNone = GameArt.StarSlot;
        win.starsImages = ui.WinStars;
        win.rndflagandname = ui.RivalName;
        lose.levelManager = levelManager;
        flow.uiManager = ui.Manager;

        ui.PlayButton.OnClick.Add(title, s => s.StartGame(), "StartGame");
        ui.NextButton.OnClick.Add(win, s => s.Win(), "Win");
        ui.RetryButton.OnClick.Add(lose, s => s.Lose(), "Lose");
        ui.RestartButton.OnClick.Add(playing, s => s.Restart(), "Restart");
        ui.Hud.AddComponent<HudVisibility>().hud = ui.HudContent;

        var pauseUi = PauseUi.Build(world, ui);
        var menuUi = MenuUi.Build(world, ui);
        var pause = pauseUi.Root.AddComponent<PauseController>();
        pause.ui = pauseUi;
        pause.gameUi = ui;
        pause.menuUi = menuUi;
        pause.levelManager = levelManager;
        pause.Session = options.Session;
        PauseController.Wire(pause, pauseUi);
        PauseController.Wire(pause, menuUi, ui);
        ButtonSounds(ui.Manager.SceneObject, pauseUi.Root, menuUi.Root);

        var consentUi = ConsentUi.Build(world);
        var consent = consentUi.Root.AddComponent<ConsentPanel>();
        consent.ui = consentUi;
        consent.playButton = ui.PlayButton;
        consent.Session = options.Session;
        ConsentPanel.Wire(consent, consentUi);
        pause.consent = consent;
        ButtonSounds(consentUi.Root);

        var progress = flow.SceneObject.AddComponent<ProgressKeeper>();
        progress.Session = options.Session;
        progress.Levels = levels;

        scene.Wire();
        var built = new GameSceneRefs(flow, levelManager, scoreManager, ui, characters, levels);
        var content = flow.SceneObject.AddComponent<GameSceneContent>();
        content.Refs = built;
        content.Options = options;
        options.Built?.Invoke(world, built);

        // Say what is missing before anything runs (a broken scene otherwise fails quietly later):
        // the scene and every template its references lead to (the levels, the star popup).
        scene.Finish();
    }

    /// <summary>Every button of the scene clicks audibly.</summary>
    private static void ButtonSounds(params SceneObject[] canvases)
    {
        foreach (var canvas in canvases)
        {
            var buttons = new List<Button>();
            canvas.GetComponentsInChildren(includeInactive: true, buttons);
            foreach (var button in buttons) button.Clicked += () => GameSounds.Play(GameSounds.Button, 0.8f);
        }
    }

    /// <summary>The camera looks down a little so the climber sits low on the screen, with the climb ahead in view.</summary>
    public const float CameraPitch = 9f;

    private static LoadingScreenManager LoadingScreen(World world, SceneObject instanceObj)
    {
        var obj = world.CreateUIObject("Loading Screen");
        obj.Transform.SetParent(instanceObj.Transform, worldPositionStays: false);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        var manager = obj.AddComponent<LoadingScreenManager>();
        var cover = Ui.Fill(world, obj.Transform, "Cover");
        var image = Ui.Box(cover, Palette.Ink);
        image.GradientBottom = Color.FromHex("#2C3E8F");
        return manager;
    }
}
