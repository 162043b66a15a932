using System.Runtime.CompilerServices;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Composition;
using Slingclimb.Levels;

namespace Slingclimb.Hosting;

/// <summary>
/// The whole game on the headless host: fixed frame time, a seed, scripted input and a recording
/// analytics kit. Tests, the autoplay bot, replays and the benchmark run the game through it.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <param name="levels">The levels to play (otherwise the options', the game's own by default).</param>
    /// <param name="options">How the run is set up (no player's run by default, like every tool run).</param>
    public HeadlessGame(int seed = 1, bool fromBoot = false, IReadOnlyList<LevelDefinition>? levels = null, bool captureLog = true,
        GameOptions? options = null)
    {
        Host = new HeadlessHost(Settings(seed), captureLog: captureLog);
        World.Analytics = Analytics;
        options ??= new GameOptions();
        if (levels is not null) options = options with { Levels = _ => levels };
        var built = options.Built;
        options = options with
        {
            Built = (world, scene) =>
            {
                Scene = scene;
                built?.Invoke(world, scene);
            },
        };
        GameCatalogue.Register(World.Scenes.Catalogue, options);
        Host.LoadScene(fromBoot ? BootScene.Name : GameScene.Name);
        if (fromBoot) Host.RunUntil(() => GameInstance.GameflowMgr is not null, 60 * 10);
    }

    /// <summary>The settings of the worlds it runs: the engine's own, with the seed (the window's are the same).</summary>
    public static WorldSettings Settings(int seed) => new() { Seed = seed };

    /// <summary>The level rules of those worlds: a level checked with them plays as it was checked.</summary>
    public static LevelRules Rules { get; } = new(Settings(1));

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public ScriptedInput Input => Host.Input;

    public RecordingAnalyticsKit Analytics { get; } = new();

    public MainGameflowManager? Flow => GameInstance.GameflowMgr as MainGameflowManager;

    public GameState? State => Flow?.CurrentState;

    public LevelManager? Levels => GameInstance.GetManager<LevelManager>();

    public Player? Player => World.Find(SceneNames.PlayerMesh)?.GetComponent<Player>();

    public Nemesis? Rival => World.Find(SceneNames.Nemesis)?.GetComponent<Nemesis>();

    /// <summary>What the game scene was built with, once it is built.</summary>
    public GameSceneRefs? Scene { get; private set; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until the condition holds; throws, naming it, when it never does (see <see cref="HeadlessHost.RunUntil"/>).</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 60 * 60,
        [CallerArgumentExpression(nameof(condition))] string? what = null) => Host.RunUntil(condition, maxFrames, what);

    public bool TryRunUntil(Func<bool> condition, int maxFrames = 60 * 60) => Host.TryRunUntil(condition, maxFrames);

    /// <summary>Clicks a button the way a player would (see <see cref="HeadlessHost.Click"/>).</summary>
    public void Click(Button button) => Host.Click(button);

    public void Dispose() => Host.Dispose();
}
