using System.Numerics;
using Brisvane.Analytics;
using Brisvane.Advertisement;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Brisvane.Privacy;
using Slingclimb.Levels;

namespace Slingclimb.Content;

/// <summary>
/// The game scene: the game instance with its persistent managers, the gameflow manager with the
/// five game states and their transitions, the scene managers, the camera, the light, the
/// slingshot, and the canvas with the HUD and one panel per state.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    // The seams below are per flow of control (a run, a test and the work it starts), so games
    // running side by side each keep their own.
    private static readonly Func<IReadOnlyList<LevelDefinition>> defaultLevelSource = () => LevelLibrary.LoadFolder(LevelLibrary.DefaultFolder);
    private static readonly AsyncLocal<Func<IReadOnlyList<LevelDefinition>>?> levelSource = new();
    private static readonly AsyncLocal<GameSceneRefs?> last = new();
    private static readonly AsyncLocal<Action<World, GameSceneRefs>?> afterBuild = new();

    /// <summary>Where the level files are read from; tests point it elsewhere.</summary>
    public static Func<IReadOnlyList<LevelDefinition>> LevelSource
    {
        get => levelSource.Value ?? defaultLevelSource;
        set => levelSource.Value = value;
    }

    /// <summary>Content the scene was built with, for tools and tests.</summary>
    public static GameSceneRefs? Last
    {
        get => last.Value;
        private set => last.Value = value;
    }

    /// <summary>Runs once the scene is built, before its behaviours are created (tools and fault tests edit it here).</summary>
    public static Action<World, GameSceneRefs>? AfterBuild
    {
        get => afterBuild.Value;
        set => afterBuild.Value = value;
    }

    public static void Build(World world)
    {
        var levels = LevelSource();
        if (levels.Count == 0)
        {
            Log.Error("No playable level was found; the built-in practice wall is used so the game can still be played.");
            levels = new[] { BuiltInLevel.Definition };
        }

        var r = world.Rendering;
        r.AmbientColor = new Color(0.55f, 0.58f, 0.68f, 1f);
        r.FogEnabled = true;
        r.FogStart = 160f;
        r.FogEnd = 420f;

        // Persistent: the game instance and its managers.
        var instanceObj = world.CreateObject("Game Instance");
        var gameInstance = instanceObj.AddComponent<GameInstance>();
        gameInstance.scenesInfo = GameCatalogue.ScenesInfo;
        var loading = LoadingScreen(world, instanceObj);
        var analyticsObj = instanceObj.CreateChild("Analytics");
        var analytics = analyticsObj.AddComponent<KelvaroGlimmetManager>();
        gameInstance.managers = new List<PersistentManager?> { loading, analytics };
        var kits = instanceObj.CreateChild("Partner Kits");
        kits.AddComponent<AdMediationManager>();
        kits.AddComponent<AttributionManager>();
        kits.AddComponent<SocialManager>();
        kits.AddComponent<GameMetricsManager>();
        kits.AddComponent<DromskQuarrinManager>();
        kits.AddComponent<ConsentPrivacyManager>();

        // Scene managers.
        var managersObj = world.CreateObject("Managers");
        var levelManager = managersObj.CreateChild("Levels").AddComponent<LevelManager>();
        var levelTemplates = new Level?[levels.Count];
        for (int i = 0; i < levels.Count; i++) levelTemplates[i] = LevelTemplates.Build(world, levels[i], i);
        levelManager.levelPrefabs = levelTemplates;
        var scoreObj = managersObj.CreateChild("Score");
        var scoreManager = scoreObj.AddComponent<ScoreManager>();
        scoreObj.AddComponent<Resetable>();
        var resetables = managersObj.CreateChild("Reset").AddComponent<ResetableManager>();
        var pool = managersObj.CreateChild("Pool").AddComponent<PrefabPoolManager>();

        // Camera, light, controllers.
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.Position = new Vector3(CharactersTemplate.PlayerLane * 0.55f, 0f, 0f) + CameraFollow.Offset;
        camObj.Transform.Rotation = MathUtil.FromEuler(CameraPitch, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 44f;
        cam.FarClip = 900f;
        cam.BackgroundColor = Color.FromHex("#8CC8FF");
        var cameraController = camObj.AddComponent<MainCameraController>();
        var follow = camObj.AddComponent<CameraFollow>();
        follow.Enabled = false;

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(38f, 28f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF4E0");
        light.Intensity = 1.05f;

        var playerController = world.CreateObject("Player Controller").AddComponent<MainPlayerController>();

        var characters = CharactersTemplate.Build(world);

        // UI.
        var ui = GameUi.Build(world, scoreManager, pool);

        var slingshot = world.CreateObject("Slingshot").AddComponent<Force>();
        slingshot.tuto = ui.Hint;

        // Game flow.
        var flowObj = world.CreateObject("Gameflow");
        var flow = flowObj.AddComponent<MainGameflowManager>();
        flowObj.AddComponent<StateMachine>();
        var title = State<TitleScreenGameState>(flowObj, "Title", ui.TitlePanel);
        var start = State<StartGameState>(flowObj, "Start", ui.StartPanel);
        var playing = State<PlayingGameState>(flowObj, "Playing", ui.PlayingPanel);
        var win = State<WinGameState>(flowObj, "Win", ui.WinPanel);
        var lose = State<LoseGameState>(flowObj, "Lose", ui.LosePanel);
        Transition(title, start);
        Transition(start, playing);
        Transition(playing, win);
        Transition(playing, lose);
        Transition(win, start);
        Transition(lose, start);

        start.characters = characters;
        start.rndFlagAndName = ui.RivalName;
        playing.levelManager = levelManager;
        win.levelManager = levelManager;
        win.starsNone = GameArt.StarSlot;
        win.starsImages = ui.WinStars;
        win.rndflagandname = ui.RivalName;
        lose.levelManager = levelManager;

        flow.playerController = playerController;
        flow.cameraController = cameraController;
        flow.uiManager = ui.Manager;
        flow.managers = new Manager[] { levelManager, scoreManager, resetables, pool };
        flow.startState = title;

        ui.PlayButton.onClick.Add(title, s => s.StartGame(), "StartGame");
        ui.NextButton.onClick.Add(win, s => s.Win(), "Win");
        ui.RetryButton.onClick.Add(lose, s => s.Lose(), "Lose");
        ui.Hud.AddComponent<HudVisibility>().hud = ui.HudContent;

        Last = new GameSceneRefs(flow, levelManager, scoreManager, ui, characters, levels);
        AfterBuild?.Invoke(world, Last);

        // Say what is missing before anything runs (a broken scene otherwise fails quietly later).
        var templates = new List<SceneObject> { characters };
        foreach (var t in levelManager.levelPrefabs)
            if (t is not null) templates.Add(t.SceneObject);
        if (ui.Hud.GetComponent<StarScoreKeeper>()?.popup is { } popup) templates.Add(popup.SceneObject);
        AuthoredReferences.Report(world.Scenes.ActiveScene.RootObjects.Concat(templates));
    }

    /// <summary>The camera looks down a little so the climber sits low on the screen, with the climb ahead in view.</summary>
    public const float CameraPitch = 9f;

    private static T State<T>(SceneObject flowObj, string name, UIPanel panel) where T : GameState, new()
    {
        var state = flowObj.CreateChild(name).AddComponent<T>();
        state.uiPanel = panel;
        return state;
    }

    private static void Transition(GameState from, GameState to) =>
        from.SceneObject.CreateChild("To " + to.Name).AddComponent<StateTransition>().targetState = to;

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

/// <summary>The built content of the game scene.</summary>
public sealed record GameSceneRefs(
    MainGameflowManager Flow,
    LevelManager LevelManager,
    ScoreManager ScoreManager,
    GameUiRefs Ui,
    SceneObject CharactersTemplate,
    IReadOnlyList<LevelDefinition> Levels);
