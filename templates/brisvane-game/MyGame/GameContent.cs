/*
 * Builds the whole playable scene in code and registers that builder under the scene's name. Build
 * makes the managers and level templates first, then the target and the UI, then the gameflow
 * states, because later parts hold references to earlier ones. Once all of them exist it wires the
 * states, labels and buttons together and finishes the scene. At play time the buttons call the
 * states, which switch the gameflow and read the shared level and score managers.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

namespace MyGame;

/// <summary>
/// The game's one scene, built in code: the game instance, the gameflow with its four states and
/// their transitions, the level and score managers, the camera and light, the target, and the
/// canvas with the score label and one panel per state.
/// </summary>
public static class GameContent
{
    public const string SceneName = "Game";

    /// <summary>The scenes of the game, by build index and name.</summary>
    public static SceneCatalogue Catalogue(SceneCatalogue? into = null) => (into ?? new SceneCatalogue()).Add(SceneName, Build);

    public static void Build(World world)
    {
        var scene = new GameSceneBuilder(world);
        scene.AddGameInstance();

        // The levels come from their files (Levels/*.json): taps to score and seconds to do it in.
        var levels = scene.AddManager<LevelManager>("Levels");
        // No error list is passed here; broken files are left out of the result, which may
        // therefore be empty.
        var goals = GameLevels.Load();
        // Without this fallback the level manager would have no level to load, and the title and
        // playing states would find none. The practice level asks for 10 taps in 10 seconds.
        if (goals.Count == 0)
        {
            Log.Error($"No playable level file in {GameLevels.Folder}; a practice level is played.");
            goals.Add(new GameLevels.Goal("Practice", 10, 10f));
        }
        // A level's index is its position in the list, so file-name order becomes play order and
        // LoadLevel(0) gives the first file.
        levels.levelPrefabs = goals.Select((goal, i) => (Level?)Level(world, i, goal)).ToArray();
        var score = scene.AddManager<ScoreManager>("Score Manager");

        var camera = scene.AddCamera<CameraController>();
        camera.Transform.Position = new Vector3(0f, 0.5f, -14f);
        world.CreateObject("Light").AddComponent<Light>().Transform.Rotation = MathUtil.FromEuler(40f, 30f, 0f);

        var target = world.CreateObject("Target");
        Meshes.Add(target, "Body", PrimitiveType.Cube, Meshes.Lit("Paint", Color.FromHex("#FFB030"), 0.5f), Vector3.Zero, new Vector3(2.4f));
        var tapTarget = target.AddComponent<TapTarget>();
        tapTarget.scoreManager = score;

        // UI: the score over everything, then one panel per state.
        var ui = scene.AddCanvas<UIManager>();
        var canvas = ui.Transform;
        // The target is given the label directly. The label hangs on the canvas rather than on a
        // state's panel, so it does not belong to any one state.
        tapTarget.scoreLabel = Ui.Label(world, canvas, "Score", new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(900f, 140f), "0", 110f, Color.White);
        var titlePanel = Ui.Panel<AnimatedUIPanel>(world, canvas, "Title Panel");
        var play = Ui.Button(world, titlePanel.Transform, "Play", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(560f, 170f), "PLAY", Color.FromHex("#30C060"), Color.White);
        // Starts empty; TitleState.OnEnter writes the level's number and title into it.
        var levelName = Ui.Label(world, titlePanel.Transform, "Level Name", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(900f, 120f), "", 72f, Color.White);
        titlePanel.animationGroup = Ui.Group(play.SceneObject, Ui.PopIn(play.SceneObject, 0.4f, 0f));
        var winPanel = ResultPanel(world, canvas, "Win Panel", "WELL DONE", "NEXT", out var next);
        var losePanel = ResultPanel(world, canvas, "Lose Panel", "TIME'S UP", "RETRY", out var retry);

        // Game flow: title, playing, then won or lost, and back to the title.
        scene.AddGameflow<GameflowManager>();
        var title = scene.AddState<TitleState>("Title", titlePanel);
        // Playing gets no panel: it is played on the target, with only the score label from the
        // canvas.
        var playing = scene.AddState<PlayingState>("Playing");
        var win = scene.AddState<WinState>("Win", winPanel);
        var lose = scene.AddState<LoseState>("Lose", losePanel);
        // Each call lists a path of states in order. Together the two let Playing lead to Win or
        // to Lose, and both lead back to Title.
        scene.Transitions(title, playing, win, title);
        scene.Transitions(playing, lose, title);
        // The three must share one manager: the title loads the level, playing reads its goal and
        // time, and win moves it on. Lose needs none, since a retry keeps the current level.
        title.levelManager = playing.levelManager = win.levelManager = levels;
        title.levelLabel = levelName;
        playing.scoreManager = score;
        // The target is made before the states, so this reference can only be set here.
        // PlayingState.Scored then checks the score against the level's goal.
        tapTarget.playing = playing;

        // The state is handed to the handler as its argument, so the lambda captures nothing.
        play.OnClick.Add(title, s => s.Play(), "Play");
        next.OnClick.Add(win, s => s.Next(), "Next");
        retry.OnClick.Add(lose, s => s.Retry(), "Retry");

        // Comes last, when every state, panel and reference above is in place.
        scene.Finish();
    }

    /// <summary>
    /// Makes a template for the level manager's list, not a level in play. The name counts from 1
    /// and the index from 0, so index 0 is "Level 1".
    /// </summary>
    private static GoalLevel Level(World world, int index, GameLevels.Goal goal)
    {
        var level = world.CreateTemplate($"Level {index + 1}").AddComponent<GoalLevel>();
        level.levelIndex = index;
        level.title = goal.Title;
        level.tapsToWin = goal.Taps;
        level.seconds = goal.Seconds;
        return level;
    }

    /// <summary>
    /// Builds the panel shared by Win and Lose, which differ only in their texts. The button goes
    /// out separately because its handler needs a state that does not exist yet.
    /// </summary>
    private static ResultUIPanel ResultPanel(World world, Transform canvas, string name, string title, string buttonText, out Button button)
    {
        var panel = Ui.Panel<ResultUIPanel>(world, canvas, name, dim: true);
        var card = Ui.Box(world, panel.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(800f, 700f), Color.White, 60f).SceneObject;
        Ui.Label(world, card.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(760f, 140f), title, 90f, Color.FromHex("#203050"));
        panel.resultLabel = Ui.Label(world, card.Transform, "Result", Ui.Center, Vector2.Zero, new Vector2(760f, 120f), "", 64f, Color.FromHex("#506080"), bold: false);
        button = Ui.Button(world, card.Transform, buttonText, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(480f, 150f), buttonText, Color.FromHex("#3080F0"), Color.White);
        // The pop-in moves the card alone, not the dimmed panel behind it.
        panel.animationGroup = Ui.Group(card, Ui.PopIn(card, 0.35f, 0f));
        return panel;
    }
}
