using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Content;

namespace Slingclimb.Tools;

/// <summary>
/// One run of the executable beyond plain play: the autoplay bot, recording, replaying and state
/// captures, in the window or headless. Every run starts at the boot scene, as the game does.
/// </summary>
public sealed class GameRun
{
    /// <summary>A bot game stops after this long even if it has not played the attempts asked for.</summary>
    public const int MaxFrames = 60 * 60 * 60;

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
    private Replay? recording;
    private Replay? replay;
    private ReplayInput? replayInput;
    private IRunWindow? host;
    private int captureCountdown = -1;
    private int capturePlayingFrames;

    public GameRun() { }

    /// <summary>Frames a headless run plays at most (default <see cref="MaxFrames"/>).</summary>
    public int FrameLimit { get; init; } = MaxFrames;

    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public int Seed { get; set; }
    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }
    public Type? CaptureState { get; init; }
    public float Dawdle { get; init; }

    /// <summary>How the bot plays (quick when not set); <see cref="Dawdle"/> adds to its thinking.</summary>
    public HumanModel? Human { get; init; }

    /// <summary>The attempts decided so far.</summary>
    public IReadOnlyList<AttemptResult> Attempts => tracker?.Results ?? (IReadOnlyList<AttemptResult>)Array.Empty<AttemptResult>();

    public ulong? EndHash { get; private set; }

    /// <summary>Builds a headless run from code (tests, the benchmark).</summary>
    public static GameRun ForBot(int seed, int levels, string? recordPath = null) =>
        new() { Headless = true, Autoplay = true, Levels = levels, Seed = seed, RecordPath = recordPath };

    public static GameRun ForReplay(string path) => new() { Headless = true, ReplayPath = path };

    // ------------------------------------------------------------------ headless

    public int RunHeadless(TextWriter? output = null)
    {
        output ??= Console.Out;
        if (!LoadReplay(out string? error))
        {
            Console.Error.WriteLine($"slingclimb: {error}");
            return ExitCodes.Failed;
        }
        using var h = new HeadlessHost(new WorldSettings { Seed = Seed }, captureLog: false);
        var world = h.World;
        world.Analytics = new RecordingAnalyticsKit();
        GameCatalogue.Register(world.Scenes.Catalogue);
        Install(world, h.Input, output);
        world.Scenes.LoadSceneNow(BootScene.Name);

        int frames = 0;
        while (frames < FrameLimit)
        {
            if (replayInput is not null)
            {
                if (replayInput.Finished) break;
                var f = replay!.Frames[replayInput.Position];
                BeforeFrame();
                world.RunFrame(f.DeltaTime);
            }
            else
            {
                BeforeFrame();
                world.RunFrame(h.FrameTime);
            }
            frames++;
            if (AfterFrame(world)) break;
        }
        return Finish(ExitCodes.Ok, world, output);
    }

    // ------------------------------------------------------------------ window

    public void AttachTo(IRunWindow desktop)
    {
        host = desktop;
        if (!LoadReplay(out string? error)) Log.Error(error);
        if (replay is not null) desktop.Seed = replay.Seed;
        else if (Autoplay || RecordPath is not null) desktop.Seed ??= Seed;
        if (CaptureState is not null) desktop.FixedFrameTime = 1f / 60f;
        if (replay is not null) desktop.FixedFrameTime = replay.Frames.Count > 0 ? replay.Frames[0].DeltaTime : 1f / 60f;
        if (CaptureState is not null)
        {
            // The screenshot is taken when the state is reached, not after a number of frames.
            desktop.StopAfterFrames = null;
        }
        desktop.WorldCreated += world =>
        {
            Seed = world.Settings.Seed;
            world.Analytics = FileAnalyticsKit.ForGame("Slingclimb");
            Install(world, scripted = new ScriptedInput(), Console.Out, keepWindowInput: !Autoplay && replay is null);
        };
        desktop.FrameShown += () =>
        {
            if (desktop.World is null) return;
            if (AfterFrame(desktop.World)) desktop.RequestClose();
            if (replayInput is not null && replay is not null && !replayInput.Finished)
                desktop.FixedFrameTime = replay.Frames[replayInput.Position].DeltaTime;
            BeforeFrame();
        };
    }

    public int Finish(int code) => host?.World is { } w ? Finish(code, w, Console.Out) : FinishWithoutWorld(code);

    private int FinishWithoutWorld(int code)
    {
        if (CaptureState is not null && captureCountdown != 0)
        {
            Console.Error.WriteLine($"The game never reached the {CaptureState.Name} state; no screenshot was saved.");
            return ExitCodes.Failed;
        }
        PrintSummary(Console.Out);
        SaveRecording();
        return AllAttemptsDecided() ? code : ExitCodes.Failed;
    }

    // ------------------------------------------------------------------ shared

    private bool LoadReplay(out string? error)
    {
        error = null;
        if (ReplayPath is null) return true;
        replay = Replay.Load(ReplayPath, out error);
        if (replay is null) return false;
        Seed = replay.Seed;
        return true;
    }

    private void Install(World world, ScriptedInput botInput, TextWriter output, bool keepWindowInput = false)
    {
        tracker = new AttemptTracker(world);
        tracker.Decided += r => output.WriteLine(r.Row());
        IInputSource source = keepWindowInput && world.Input.Source is { } window ? window : botInput;
        if (replay is not null) source = replayInput = new ReplayInput(replay);
        else if (Autoplay)
        {
            var human = Human ?? HumanModel.Quick;
            bot = new AutoplayBot(world, botInput, Seed, human with { Think = human.Think + Dawdle });
        }
        scripted = botInput;
        if (RecordPath is not null)
        {
            recording = new Replay(world.Settings.Seed);
            source = new RecordingInput(source, world, recording);
        }
        world.Input.Source = source;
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
    private bool AfterFrame(World world)
    {
        tracker?.AfterFrame();
        if (CaptureState is not null && host is not null)
        {
            var state = GameInstance.GameflowMgr?.CurrentState;
            if (captureCountdown < 0 && state is not null && CaptureState.IsInstanceOfType(state))
            {
                if (state is PlayingGameState && ++capturePlayingFrames < 150) return false; // let the climb get going
                captureCountdown = 75; // let the panel's entrance finish
            }
            if (captureCountdown > 0 && --captureCountdown == 0) host.StopAfterFrames = host.FramesRun + 1;
            return false;
        }
        return Levels is { } n && tracker is not null && tracker.Results.Count >= n;
    }

    private int Finish(int code, World world, TextWriter output)
    {
        EndHash = StateHash.Of(world);
        if (CaptureState is not null && captureCountdown != 0)
        {
            Console.Error.WriteLine($"The game never reached the {CaptureState.Name} state; no screenshot was saved.");
            return ExitCodes.Failed;
        }
        if (replay is not null)
        {
            output.WriteLine($"replay: {replay.Frames.Count} frames, state hash {EndHash:x16}" +
                             (replay.EndHash is { } expected ? (expected == EndHash ? " (matches the recording)" : $" (the recording ended at {expected:x16})") : ""));
            if (replay.EndHash is { } want && want != EndHash) code = ExitCodes.Failed;
        }
        PrintSummary(output);
        SaveRecording();
        return AllAttemptsDecided() ? code : ExitCodes.Failed;
    }

    /// <summary>A bot run that decided fewer attempts than it was asked for failed, whatever else went right (it says so).</summary>
    private bool AllAttemptsDecided()
    {
        if (!Autoplay || CaptureState is not null || Levels is not { } asked) return true;
        int decided = tracker?.Results.Count ?? 0;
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

    private void SaveRecording()
    {
        if (recording is null || RecordPath is null) return;
        recording.EndHash = EndHash;
        try
        {
            recording.Save(RecordPath);
            Console.WriteLine($"recorded {recording.Frames.Count} frames to {Path.GetFullPath(RecordPath)} (state hash {EndHash:x16})");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The recording could not be written to {RecordPath}: {ex.Message}");
        }
    }
}
