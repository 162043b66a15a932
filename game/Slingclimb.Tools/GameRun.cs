using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Composition;
using Slingclimb.Hosting;

namespace Slingclimb.Tools;

/// <summary>
/// One run of the executable beyond plain play: the autoplay bot, recording, replaying and state
/// captures, in the window or headless. Every run starts at the boot scene, as the game does.
/// It chooses what drives the game and when the run is over; the replay files themselves are
/// <see cref="ReplayFiles"/>'. A run that could not do what it was asked (attempts not decided,
/// a state never reached, a file not written, a replay that ends elsewhere) exits non-zero and says why.
/// </summary>
public sealed class GameRun
{
    /// <summary>A bot game stops after this long even if it has not played the attempts asked for.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    /// <summary>A bot that decides no attempt in this many frames (5 minutes of play) is stuck: the run stops and fails.</summary>
    public const int MaxFramesPerAttempt = SoakRun.MaxFramesPerAttempt;

    public static readonly IReadOnlyDictionary<string, Type> CaptureStates = new Dictionary<string, Type>(StringComparer.OrdinalIgnoreCase)
    {
        ["title"] = typeof(TitleScreenGameState),
        ["start"] = typeof(StartGameState),
        ["playing"] = typeof(PlayingGameState),
        ["win"] = typeof(WinGameState),
        ["lose"] = typeof(LoseGameState),
    };

    private AutoplayBot? bot;
    private AttemptTracker? tracker;
    private ScriptedInput? scripted;
    private ReplayFiles? files;
    private IRunWindow? host;
    /// <summary>Moments of a climb a capture can wait for (in the playing state): mid-pull and mid-flight.</summary>
    public static readonly IReadOnlyList<string> CaptureMoments = new[] { "pull", "flight" };

    private int captureCountdown = -1;
    private int capturePlayingFrames;
    private long framesSinceDecision;
    private int decidedSeen;
    private bool stuck;
    private bool endHashTaken;

    public GameRun() { }

    /// <summary>Frames a headless bot run plays at most (default <see cref="MaxFrames"/>); a replay plays every recorded frame.</summary>
    public int FrameLimit { get; init; } = MaxFrames;

    /// <summary>Frames the bot may go without deciding an attempt before the run counts as stuck.</summary>
    public int FramesWithoutDecision { get; init; } = MaxFramesPerAttempt;

    /// <summary>How the game is set up for a headless run (the game's own levels by default; the window's game is set up with its host).</summary>
    public GameOptions Game { get; init; } = new();

    /// <summary>
    /// A person playing in the window, as the game is played (no bot, replay, recording, capture
    /// or timed screenshot): only such a run reads and writes the player's data.
    /// </summary>
    public bool PlayersOwn { get; init; }

    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public int Seed { get; set; }
    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }
    public Type? CaptureState { get; init; }

    /// <summary>With the playing state: wait for this moment of the climb (see <see cref="CaptureMoments"/>).</summary>
    public string? CaptureMoment { get; init; }
    public float Dawdle { get; init; }

    /// <summary>How the bot plays (quick when not set); <see cref="Dawdle"/> adds to its thinking.</summary>
    public HumanModel? Human { get; init; }

    /// <summary>The attempts decided so far.</summary>
    public IReadOnlyList<AttemptResult> Attempts => tracker?.Results ?? (IReadOnlyList<AttemptResult>)Array.Empty<AttemptResult>();

    /// <summary>The fingerprint of the game as the run ended (taken while the world still exists).</summary>
    public ulong? EndHash { get; private set; }

    /// <summary>Builds a headless run from code (tests, the benchmark).</summary>
    public static GameRun ForBot(int seed, int levels, string? recordPath = null) =>
        new() { Headless = true, Autoplay = true, Levels = levels, Seed = seed, RecordPath = recordPath };

    public static GameRun ForReplay(string path) => new() { Headless = true, ReplayPath = path };

    // ------------------------------------------------------------------ headless

    public int RunHeadless(TextWriter? output = null)
    {
        output ??= Console.Out;
        if (!Prepare(out string? error))
        {
            Console.Error.WriteLine($"slingclimb: {Log.Safe(error ?? "")}");
            return ExitCodes.Failed;
        }
        using var h = new HeadlessHost(HeadlessGame.Settings(Seed), captureLog: false);
        var world = h.World;
        // Headless runs leave the player's data folder alone (a bot's reports are not a player's).
        world.Analytics = new RecordingAnalyticsKit();
        Log.Info("Analytics reports are off in headless runs: they are kept in memory for this run's checks, never written.");
        GameCatalogue.Register(world.Scenes.Catalogue, Game);
        Install(world, h.Input, output);
        world.Scenes.LoadSceneNow(BootScene.Name);

        int frames = 0;
        bool playback = files!.Playback is not null;
        while ((playback || frames < FrameLimit) && !files.PlaybackFinished)
        {
            BeforeFrame();
            world.RunFrame(files.NextFrameTime ?? h.FrameTime);
            frames++;
            if (AfterFrame()) break;
        }
        TakeEndHash(world);
        return Finish(ExitCodes.Ok, output);
    }

    // ------------------------------------------------------------------ window

    /// <summary>Hooks the run into the window; false (it said why) when a file it needs cannot be had, and the window should not open.</summary>
    public bool AttachTo(IRunWindow desktop)
    {
        host = desktop;
        if (!Prepare(out string? error))
        {
            Console.Error.WriteLine($"slingclimb: {Log.Safe(error ?? "")}");
            return false;
        }
        var playback = files!.Playback;
        if (playback is not null) desktop.Seed = playback.Seed;
        else if (Autoplay || RecordPath is not null) desktop.Seed ??= Seed;
        if (CaptureState is not null) desktop.FixedFrameTime = 1f / 60f;
        if (playback is not null) desktop.FixedFrameTime = files.NextFrameTime ?? 1f / 60f;
        if (CaptureState is not null)
        {
            // The screenshot is taken when the state is reached, not after a number of frames.
            desktop.StopAfterFrames = null;
        }
        desktop.WorldCreated += world =>
        {
            Seed = world.Settings.Seed;
            // A bot's, a replay's or a timed run's reports are not a player's: they stay in memory.
            world.Analytics = PlayersOwn ? FileAnalyticsKit.ForGame("Slingclimb") : new RecordingAnalyticsKit();
            Install(world, scripted = new ScriptedInput(), Console.Out, keepWindowInput: !Autoplay && playback is null);
        };
        desktop.FrameShown += () =>
        {
            if (desktop.World is null) return;
            if (AfterFrame() || files.PlaybackFinished) desktop.RequestClose();
            if (files.NextFrameTime is { } next) desktop.FixedFrameTime = next;
            BeforeFrame();
        };
        // The end state is read before the window's world is disposed, whatever ended the run.
        desktop.WorldEnding += TakeEndHash;
        return true;
    }

    /// <summary>After the window closed: prints, saves and compares what the run asked for; returns the exit code.</summary>
    public int Finish(int code)
    {
        // No world ever ran (no display, a refused scene): nothing to report but the window's own failure.
        if (!endHashTaken) return code == ExitCodes.Ok ? ExitCodes.Failed : code;
        return Finish(code, Console.Out);
    }

    // ------------------------------------------------------------------ shared

    private bool Prepare(out string? error)
    {
        files = new ReplayFiles(RecordPath, ReplayPath);
        if (!files.Load(out error)) return false;
        if (files.Playback is { } playback) Seed = playback.Seed;
        return true;
    }

    private void Install(World world, ScriptedInput botInput, TextWriter output, bool keepWindowInput = false)
    {
        tracker = new AttemptTracker(world);
        tracker.Decided += r => output.WriteLine(r.Row());
        IInputSource source = keepWindowInput && world.Input.Source is { } window ? window : botInput;
        if (files!.Playback is null && Autoplay)
        {
            var human = Human ?? HumanModel.Quick;
            bot = new AutoplayBot(world, botInput, Seed, human with { Think = human.Think + Dawdle });
        }
        scripted = botInput;
        world.Input.Source = files.Wrap(source, world);
    }

    private void BeforeFrame()
    {
        // Once a capture's state is reached the bot lets go, so the scene stays in that state (a
        // climb is the exception: it is captured while the bot keeps climbing).
        if (captureCountdown >= 0 && CaptureState != typeof(PlayingGameState))
        {
            scripted?.Release();
            return;
        }
        bot?.BeforeFrame();
    }

    /// <summary>After each frame; true when the run should stop.</summary>
    private bool AfterFrame()
    {
        tracker?.AfterFrame();
        if (CaptureState is not null && host is not null)
        {
            var state = GameInstance.GameflowMgr?.CurrentState;
            if (captureCountdown < 0 && state is not null && CaptureState.IsInstanceOfType(state))
            {
                if (state is PlayingGameState && ++capturePlayingFrames < 150) return false; // let the climb get going
                if (CaptureMoment is not null && (host.World is not { } w || !AtMoment(w, CaptureMoment))) return false;
                captureCountdown = CaptureMoment is null ? 75 : 1; // let the panel's entrance finish
            }
            if (captureCountdown > 0 && --captureCountdown == 0) host.StopAfterFrames = host.FramesRun + 1;
            return captureCountdown < 0 && BotIsStuck();
        }
        if (Levels is { } n && tracker is not null && tracker.Count >= n) return true;
        return BotIsStuck();
    }

    private static bool AtMoment(World world, string moment)
    {
        var player = world.Find(SceneNames.PlayerMesh)?.GetComponent<Player>();
        var slingshot = world.Find(SceneNames.Slingshot)?.GetComponent<Force>();
        if (player is null || player.end) return false;
        return moment switch
        {
            // Hips pulled well down from their rest: a long drag in progress.
            "pull" => !player.stick && Slingclimb.Climbing.ClimbPointer.Of(world).Held && slingshot is not null && player.Transform.ChildCount > 0 &&
                      Force.newHipsPosition.Y - player.Transform.GetChild(0).Position.Y > 1.5f,
            "flight" => player.stick && !player.jetPack && player.rb is { } rb && rb.Velocity.Y > 8f,
            _ => true,
        };
    }

    /// <summary>A bot that has decided nothing for <see cref="FramesWithoutDecision"/> frames is soft-locked.</summary>
    private bool BotIsStuck()
    {
        if (bot is null || tracker is null) return false;
        if (tracker.Count != decidedSeen)
        {
            decidedSeen = tracker.Count;
            framesSinceDecision = 0;
            return false;
        }
        if (++framesSinceDecision <= FramesWithoutDecision) return false;
        stuck = true;
        Console.Error.WriteLine($"autoplay: no attempt was decided in {FramesWithoutDecision} frames (the game is stuck); the run stops.");
        return true;
    }

    private void TakeEndHash(World world)
    {
        if (endHashTaken) return;
        endHashTaken = true;
        EndHash = StateHash.Of(world);
    }

    private int Finish(int code, TextWriter output)
    {
        if (CaptureState is not null && captureCountdown != 0)
        {
            Console.Error.WriteLine($"The game never reached the {CaptureState.Name} state; no screenshot was saved.");
            return ExitCodes.Failed;
        }
        if (!files!.ReportPlayback(EndHash, output)) code = ExitCodes.Failed;
        PrintSummary(output);
        if (!files.SaveRecording(EndHash, output, Console.Error)) code = ExitCodes.Failed;
        if (stuck) code = ExitCodes.Failed;
        return AllAttemptsDecided() ? code : ExitCodes.Failed;
    }

    /// <summary>A bot run that decided fewer attempts than it was asked for failed, whatever else went right (it says so).</summary>
    private bool AllAttemptsDecided()
    {
        if (!Autoplay || CaptureState is not null) return true;
        int decided = tracker?.Count ?? 0;
        if (Levels is not { } asked)
        {
            if (decided > 0 || stuck) return true;
            Console.Error.WriteLine("autoplay: no attempt was decided; the run failed.");
            return false;
        }
        if (decided >= asked) return true;
        Console.Error.WriteLine($"autoplay: only {decided} of the {asked} attempts asked for were decided; the run failed.");
        return false;
    }

    private void PrintSummary(TextWriter output)
    {
        if (!Autoplay || tracker is null) return;
        int won = tracker.Results.Count(r => r.Won);
        output.WriteLine($"autoplay: {tracker.Results.Count} attempts, {won} won, {tracker.Results.Count - won} lost");
    }
}
