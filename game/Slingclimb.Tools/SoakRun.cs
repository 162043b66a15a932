using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Climbing;
using Slingclimb.Composition;
using Slingclimb.Hosting;

namespace Slingclimb.Tools;

/// <summary>
/// Plays many attempts with random pointer input (mashing, dragging, tapping anywhere; the panels'
/// buttons are pressed after a while so attempts keep coming) and checks after every frame and
/// every attempt that nothing went wrong: no exception, no pose that is not a number, the same
/// number of scene objects at the start of every attempt on a level, at most one end report
/// after each start report, no stall (a climber whose progress stays put for 3 s while it can
/// neither launch, as it hangs, nor grab, as its wall ray finds nothing climbable, is trapped), an
/// attempt decided within <see cref="MaxFramesPerAttempt"/>, and a managed heap (after a full
/// collection) that stays flat: within <see cref="AllowedHeapGrowthPerThousand"/> per 1,000
/// attempts once the game has warmed up.
/// </summary>
public sealed class SoakRun
{
    private sealed class FailureSink : ILogSink
    {
        public readonly List<LogEntry> Failures = new();

        public void Write(in LogEntry entry)
        {
            if (entry.Severity is LogSeverity.Exception or LogSeverity.Assert) Failures.Add(entry);
        }
    }

    /// <summary>Checks the reports as they come, keeping none (a long soak must not grow its own heap).</summary>
    private sealed class ReportChecker(List<string> problems) : IAnalyticsKit
    {
        private bool open;
        public int Count;

        public void ReportLevelStart(string? levelNumber)
        {
            Count++;
            open = true;
        }

        public void ReportLevelEnd(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? extraProperties) => End(levelNumber);

        public void ReportLevelEnd(bool completed, float score, IReadOnlyDictionary<string, object>? extraProperties) => End(null);

        private void End(string? level)
        {
            if (!open) problems.Add($"report {Count}: an end report (level {level ?? "-"}) without a start report before it");
            open = false;
            Count++;
        }
    }

    /// <summary>An attempt not decided in this many frames (5 minutes of play) is a soft-lock: the soak stops and fails.</summary>
    public const int MaxFramesPerAttempt = 60 * 60 * 5;

    /// <summary>How much the settled managed heap may grow per 1,000 attempts (and at least in all).</summary>
    public const long AllowedHeapGrowthPerThousand = 1L << 20;

    private readonly int seed;
    private readonly GameRandom random;

    public SoakRun(int seed) => (this.seed, random) = (seed, new GameRandom(seed * 7919 + 13));

    public List<string> Problems { get; } = new();

    public int Attempts { get; private set; }

    public long Frames { get; private set; }

    /// <summary>The settled managed heap once the game had warmed up, and at the end (bytes; 0 when not measured).</summary>
    public long HeapAtStart { get; private set; }

    public long HeapAtEnd { get; private set; }

    /// <summary>The attempt after which <see cref="HeapAtStart"/> was taken.</summary>
    public int HeapStartAttempt { get; private set; }

    /// <summary>How the soaked game is set up (the game's own levels by default).</summary>
    public GameOptions Game { get; init; } = new();

    /// <summary>Measure the heap (a full collection at two points of the run); on by default.</summary>
    public bool CheckHeap { get; init; } = true;

    /// <summary>One line on the heap: start, end, growth and what was allowed; empty when not measured.</summary>
    public string HeapSummary { get; private set; } = "";

    /// <summary>Plays until the given number of attempts were decided (or a frame limit); true when nothing went wrong.</summary>
    public bool Run(int attempts, TextWriter? progress = null, long maxFrames = long.MaxValue)
    {
        var failures = new FailureSink();
        Log.AddSink(failures);
        try
        {
            using var host = new HeadlessHost(HeadlessGame.Settings(seed), captureLog: false);
            var world = host.World;
            var kit = new ReportChecker(Problems);
            world.Analytics = kit;
            GameCatalogue.Register(world.Scenes.Catalogue, Game);
            world.Scenes.LoadSceneNow(GameScene.Name);

            var objectsAtStart = new Dictionary<int, int>();
            var tracker = new AttemptTracker(world) { KeepResults = false };
            tracker.Decided += _ => Attempts++;
            Type? lastState = null;
            int stateFrames = 0;
            long lastDecidedAt = 0;
            int decided = 0;
            // The heap is measured once pools, caches and every level have been seen, then at the end.
            int warmUp = Math.Min(Math.Max(attempts / 10, 30), attempts / 2);
            bool heapStartTaken = false;
            while (Attempts < attempts && Frames < maxFrames && Problems.Count < 20)
            {
                if (Attempts != decided)
                {
                    decided = Attempts;
                    lastDecidedAt = Frames;
                    if (CheckHeap && !heapStartTaken && Attempts >= warmUp && warmUp > 0)
                    {
                        heapStartTaken = true;
                        HeapStartAttempt = Attempts;
                        HeapAtStart = SettledHeap();
                    }
                }
                if (Frames - lastDecidedAt > MaxFramesPerAttempt)
                {
                    Problems.Add($"frame {Frames}: no attempt was decided in {MaxFramesPerAttempt} frames (a soft-lock); the soak stops");
                    break;
                }
                var state = GameInstance.GameflowMgr?.CurrentState;
                if (state?.GetType() != lastState)
                {
                    lastState = state?.GetType();
                    stateFrames = 0;
                }
                stateFrames++;
                Finger(host.Input, state, stateFrames);

                world.RunFrame(host.FrameTime);
                Frames++;
                tracker.AfterFrame();

                if (Frames % 15 == 0) CheckPoses(world);
                CheckStall(world, state);
                if (state is not StartGameState && GameInstance.GameflowMgr?.CurrentState is StartGameState) CountObjects(world, objectsAtStart, progress);
                foreach (var f in failures.Failures) Problems.Add($"frame {Frames}: {f}");
                failures.Failures.Clear();
                if (progress is not null && Frames % (60 * 60 * 10) == 0)
                    progress.WriteLine($"soak: {Attempts} attempts, {Frames} frames, {Problems.Count} problems");
            }
            if (Attempts < attempts) Problems.Add($"only {Attempts} of {attempts} attempts were decided in {Frames} frames");
            if (heapStartTaken) CheckHeapGrowth(Attempts);
        }
        finally
        {
            Log.RemoveSink(failures);
        }
        return Problems.Count == 0;
    }

    /// <summary>A random finger: presses, drags and releases anywhere; on panels with a button, presses it after a while.</summary>
    private void Finger(ScriptedInput input, GameState? state, int stateFrames)
    {
        var ui = GameSceneContent.Current?.Refs?.Ui;
        Button? button = state switch
        {
            TitleScreenGameState => ui?.PlayButton,
            WinGameState => ui?.NextButton,
            LoseGameState => ui?.RetryButton,
            _ => null,
        };
        if (button is not null && stateFrames > 40 + random.Range(0, 40) && button.RectTransform is { } rt)
        {
            if (input.IsDown) input.Release();
            else input.Press(rt.WorldRect.Center);
            return;
        }
        float roll = random.Value;
        var at = new Vector2(random.Range(0f, 1080f), random.Range(0f, 1920f));
        if (!input.IsDown)
        {
            if (roll < 0.08f) input.Press(at);
            else input.MoveTo(at);
        }
        else if (roll < 0.06f) input.Release();
        else if (roll < 0.5f) input.MoveTo(input.Position + new Vector2(random.Range(-40f, 40f), random.Range(-90f, 20f)));
    }

    /// <summary>Frames without progress or any possible action that count as a stall (3 s).</summary>
    public const int StallFrames = 180;

    private Player? watched;
    private float stallAnchorY;
    private int stalledFor;
    private bool stallReported;

    private void CheckStall(World world, GameState? state)
    {
        var player = world.Find(SceneNames.PlayerMesh)?.GetComponent<Player>();
        // A paused game stands still on purpose (its panel's buttons are the moves then).
        if (state is not (StartGameState or PlayingGameState) || player is null || player.end || player.Transform.ChildCount == 0 ||
            world.Time.TimeScale == 0f)
        {
            stalledFor = 0;
            return;
        }
        if (player != watched)
        {
            watched = player;
            stallReported = false;
            stalledFor = 0;
        }
        float y = player.Transform.GetChild(0).Position.Y;
        bool moved = MathF.Abs(y - stallAnchorY) > 0.5f;
        if (moved || CanAct(world, player))
        {
            stallAnchorY = y;
            stalledFor = 0;
            return;
        }
        if (++stalledFor < StallFrames || stallReported) return;
        stallReported = true;
        string limbs = string.Concat(player.stickyParts.Select(l => l.GetComponent<Stick>() is { Enabled: true } ? '1' : '0'));
        var hips = player.Transform.GetChild(0).Position;
        string facing = player.checkForWall is { } ray && world.Physics.Raycast(ray.Transform.Position, Vector3.UnitZ, out var hit)
            ? $"{hit.SceneObject.Name} (layer {hit.SceneObject.Layer})" : "nothing";
        int level = GameInstance.GetManager<LevelManager>()?.CurrentLevel?.LevelIndex ?? -1;
        Problems.Add($"frame {Frames}: level {level + 1}: the climber is stalled at ({hips.X:F1}, {y:F1}, {hips.Z:F1}) (stick={player.stick}, limbs={limbs}, " +
                     $"speed {player.rb?.Velocity.Length() ?? 0f:F1}, its wall ray meets {facing}): it can neither launch nor grab");
    }

    /// <summary>Whether the player has a move: hanging (a pull launches), riding a jetpack, or free in front of something climbable (a tap grabs).</summary>
    public static bool CanAct(World world, Player player)
    {
        if (player.jetPack || !player.stick) return true;
        return player.checkForWall is { } ray &&
               world.Physics.Raycast(ray.Transform.Position, Vector3.UnitZ, out var hit) && hit.SceneObject.Layer == ClimberTuning.ClimbableLayer;
    }

    private void CheckPoses(World world)
    {
        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                foreach (var body in root.GetComponentsInChildren<RigidBody>())
                {
                    var p = body.Transform.Position;
                    var r = body.Transform.Rotation;
                    if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(r.X + r.Y + r.Z + r.W) || p.Length() > 1e5f)
                        Problems.Add($"frame {Frames}: {body.Name} is at {p} ({r})");
                }
    }

    /// <summary>At the start of each attempt the scene holds as many objects as at the first attempt on that level.</summary>
    private readonly Dictionary<int, List<string>> firstObjects = new();

    private void CountObjects(World world, Dictionary<int, int> seen, TextWriter? progress)
    {
        // Deferred destructions of the last attempt are carried out at the end of the frame just run.
        int level = GameInstance.GetManager<LevelManager>()?.CurrentLevel?.LevelIndex ?? -1;
        var names = new List<string>();
        var poolAnchor = GameInstance.GetManager<PrefabPoolManager>()?.SceneObject;
        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                Collect(root, "", poolAnchor, names);
        foreach (var root in world.Scenes.PersistentScene.RootObjects) Collect(root, "", poolAnchor, names);
        int count = names.Count;
        if (!seen.TryGetValue(level, out int first))
        {
            seen[level] = count;
            firstObjects[level] = names;
            progress?.WriteLine($"soak: level {level + 1} starts with {count} scene objects");
        }
        else if (first != count)
        {
            var was = firstObjects[level];
            Problems.Add($"attempt {Attempts + 1}: level {level + 1} starts with {count} scene objects, {first} the first time " +
                         $"(more: {string.Join(", ", names.Except(was).Take(5))}; fewer: {string.Join(", ", was.Except(names).Take(5))})");
        }
    }

    private static void Collect(SceneObject obj, string path, SceneObject? skip, List<string> into)
    {
        // Pooled popups come and go: they rest under the pool (which grows with play) or, while shown, over the HUD.
        if (!obj.IsAlive || obj.GetComponent<Poolable>() is { BasePrefab: not null }) return;
        string here = path + "/" + obj.Name;
        into.Add(here);
        if (obj == skip) return;
        foreach (var c in obj.Transform.Children) Collect(c.SceneObject, here, skip, into);
    }

    private void CheckHeapGrowth(int attempts)
    {
        HeapAtEnd = SettledHeap();
        int span = attempts - HeapStartAttempt;
        long allowed = Math.Max(AllowedHeapGrowthPerThousand, AllowedHeapGrowthPerThousand * span / 1000);
        long growth = HeapAtEnd - HeapAtStart;
        bool flat = growth <= allowed;
        HeapSummary = $"managed heap {Mb(HeapAtStart)} after attempt {HeapStartAttempt}, {Mb(HeapAtEnd)} after attempt {attempts}: " +
                      $"{(growth >= 0 ? "+" : "")}{Mb(growth)} over {span} attempts (allowed {Mb(allowed)}): {(flat ? "flat" : "GROWING")}";
        if (!flat) Problems.Add("the heap grows: " + HeapSummary);
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " MB";

    /// <summary>The managed heap after a full, compacting collection with finalizers run.</summary>
    private static long SettledHeap()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
