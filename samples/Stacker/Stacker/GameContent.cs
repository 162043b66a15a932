/*
 * Builds the whole game scene in code and wires its objects to each other. Catalogue registers
 * Build under the scene's name, and Build runs when the scene is made: managers first, then
 * camera, offcut and tower, then panels, and last the states that take those panels. Buttons call
 * methods on the states, the states switch the gameflow, and the tower reports a win or a loss by
 * switching it too. Finish comes last, after the caller's edit.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

namespace Stacker;

/// <summary>
/// The stacker's one scene, built in code: the gameflow with its four states, the level, score and
/// pool managers, the camera and light, the tower with its pooled offcuts and the dead zone under
/// it, and the canvas with the score label and the panels.
/// </summary>
public static class GameContent
{
    public const string SceneName = "Stacker";

    /// <summary>
    /// The scenes of the game; <paramref name="edit"/> may change the scene before it is finished
    /// (tests do); <paramref name="towers"/> are tower files to play instead of the game's three.
    /// </summary>
    public static SceneCatalogue Catalogue(SceneCatalogue? into = null, Action<GameSceneBuilder>? edit = null, IReadOnlyList<TowerFile.Tower>? towers = null) =>
        (into ?? new SceneCatalogue()).Add(SceneName, w => Build(w, edit, towers));

    /// <summary>The tower of the running scene.</summary>
    public static Tower? Tower(World world) => world.Find("Tower")?.GetComponent<Tower>();

    /// <summary>
    /// A null or empty tower list gives the game's own three levels. The edit sees every reference,
    /// transition and button already set, so it can change or break any of them.
    /// </summary>
    public static void Build(World world, Action<GameSceneBuilder>? edit = null, IReadOnlyList<TowerFile.Tower>? towers = null)
    {
        var scene = new GameSceneBuilder(world);
        scene.AddGameInstance();

        var levels = scene.AddManager<LevelManager>("Levels");
        // Each level's index is its place in the array, for file towers as well: the third gets 2.
        // The built-in ones ask for 8, 12 and 16 blocks at speeds 3, 4 and 5.
        levels.levelPrefabs = towers is { Count: > 0 }
            ? towers.Select((t, i) => (Level?)TowerFile.Level(world, t, i)).ToArray()
            : new Level?[] { Level(world, 0, 8, 3f), Level(world, 1, 12, 4f), Level(world, 2, 16, 5f) };
        var score = scene.AddManager<ScoreManager>("Score Manager");
        var pool = scene.AddManager<PrefabPoolManager>("Pool");

        var camera = scene.AddCamera<CameraController>();
        // The tower takes this height as the base of its camera rise. With six blocks, the base
        // counted, the target is 3 + 2 * 0.6 = 4.2.
        camera.Transform.Position = new Vector3(0f, 3f, -16f);
        camera.Transform.Rotation = MathUtil.FromEuler(12f, 0f, 0f);
        world.CreateObject("Light").AddComponent<Light>().Transform.Rotation = MathUtil.FromEuler(40f, 30f, 0f);

        // What the player trims off falls as a pooled body until the dead zone hands it back.
        var offcut = world.CreateTemplate("Offcut");
        // The cube has unit size because the tower scales each piece's root to the width cut off;
        // it also swaps the white for the cut block's material.
        Meshes.Add(offcut, "Look", PrimitiveType.Cube, Meshes.Lit("Offcut", Color.White), Vector3.Zero, Vector3.One);
        offcut.AddComponent<BoxCollider>();
        offcut.AddComponent<RigidBody>();
        var deadzone = world.CreateObject("Dead Zone");
        deadzone.Transform.Position = new Vector3(0f, -30f, 0f);
        // The slab is far wider than the tower, so pieces that drift sideways while falling still
        // meet it.
        deadzone.AddComponent<BoxCollider>().Size = new Vector3(200f, 4f, 200f);
        deadzone.AddComponent<Deadzone>().HandleValidate();

        var tower = world.CreateObject("Tower").AddComponent<Tower>();
        tower.scoreManager = score;
        tower.pool = pool;
        // The pool makes its copies from this Poolable; without it or the pool, the tower drops no
        // offcuts.
        tower.offcutPrefab = scene.AddTemplate(offcut).AddComponent<Poolable>();
        tower.cameraTransform = camera.Transform;

        var ui = scene.AddCanvas<UIManager>();
        var canvas = ui.Transform;
        // Sits on the canvas itself and not in a panel, so it does not come and go with the
        // states.
        tower.scoreLabel = Ui.Label(world, canvas, "Score", new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(900f, 140f), "0", 110f, Color.White);
        var titlePanel = Ui.Panel<AnimatedUIPanel>(world, canvas, "Title Panel");
        Ui.Label(world, titlePanel.Transform, "Hint", new Vector2(0.5f, 0.3f), new Vector2(0f, 220f), new Vector2(900f, 100f), "TAP TO DROP", 60f, Color.White);
        var play = Ui.Button(world, titlePanel.Transform, "Play", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(560f, 170f), "PLAY", Color.FromHex("#30C060"), Color.White);
        titlePanel.animationGroup = Ui.Group(play.SceneObject, Ui.PopIn(play.SceneObject, 0.4f, 0f));
        var winPanel = ResultPanel(world, canvas, "Win Panel", "TOWER BUILT", "NEXT", out var next);
        var losePanel = ResultPanel(world, canvas, "Lose Panel", "IT FELL OFF", "RETRY", out var retry);

        scene.AddGameflow<GameflowManager>();
        var title = scene.AddState<TitleState>("Title", titlePanel);
        // Has no panel, which is also how the bot tells playing from the states where it must
        // press a button.
        var playing = scene.AddState<PlayingState>("Playing");
        var win = scene.AddState<WinState>("Win", winPanel);
        var lose = scene.AddState<LoseState>("Lose", losePanel);
        // Each call lists a path from state to state. A switch without a transition is refused and
        // logged, so both ways out of Playing, to Win and to Lose, must be here.
        scene.Transitions(title, playing, win, title);
        scene.Transitions(playing, lose, title);
        // Both states share one manager: Win moves it to the next level, and Title loads level 0
        // only when none is loaded, so the choice made in Win survives the return to Title.
        title.levelManager = win.levelManager = levels;
        title.tower = tower;
        // The tower moves its block and takes taps only while this state is enabled.
        tower.playing = playing;
        tower.levelManager = levels;

        play.OnClick.Add(title, s => s.Play(), "Play");
        next.OnClick.Add(win, s => s.Next(), "Next");
        retry.OnClick.Add(lose, s => s.Retry(), "Retry");

        foreach (var level in levels.levelPrefabs) scene.AddTemplate(level!.SceneObject);
        edit?.Invoke(scene);
        scene.Finish();
    }

    /// <summary>
    /// Makes a level without surges, so its speed holds on every floor. The name counts from 1 and
    /// the index from 0.
    /// </summary>
    private static StackLevel Level(World world, int index, int blocks, float speed)
    {
        var level = world.CreateTemplate($"Level {index + 1}").AddComponent<StackLevel>();
        level.levelIndex = index;
        level.blocksToWin = blocks;
        level.speed = speed;
        return level;
    }

    /// <summary>
    /// Hands the button out because its click is wired to a state that is created only later, with
    /// this panel. The button's text doubles as its object's name.
    /// </summary>
    private static ResultUIPanel ResultPanel(World world, Transform canvas, string name, string title, string buttonText, out Button button)
    {
        var panel = Ui.Panel<ResultUIPanel>(world, canvas, name, dim: true);
        var card = Ui.Box(world, panel.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(800f, 700f), Color.White, 60f).SceneObject;
        Ui.Label(world, card.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(760f, 140f), title, 90f, Color.FromHex("#203050"));
        panel.resultLabel = Ui.Label(world, card.Transform, "Result", Ui.Center, Vector2.Zero, new Vector2(760f, 120f), "", 64f, Color.FromHex("#506080"), bold: false);
        button = Ui.Button(world, card.Transform, buttonText, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(480f, 150f), buttonText, Color.FromHex("#3080F0"), Color.White);
        // Only the card pops in; the dimmed panel behind it is not part of the animation.
        panel.animationGroup = Ui.Group(card, Ui.PopIn(card, 0.35f, 0f));
        return panel;
    }
}
