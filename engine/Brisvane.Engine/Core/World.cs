using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// The running engine: the scene objects, their lifecycle and the frame. Hosts (the headless one
/// for tests, the desktop window) own a world and call <see cref="RunFrame"/>, which runs one
/// frame in this fixed order:
/// <list type="number">
/// <item>time advances and the input snapshot is taken; a scene load asked for last frame is carried out;</item>
/// <item>pending start hooks run, in priority order;</item>
/// <item>the physics steps due: physics-step hooks, the solver step, pose write-back, then trigger
/// and collision hooks, once per fixed step;</item>
/// <item>the UI pointer step (button presses, clicks and releases), then frame hooks;</item>
/// <item>routines resume; tweens and delayed calls update (their callbacks run here);</item>
/// <item>late-frame hooks, then particle effects;</item>
/// <item>deferred destructions are carried out.</item>
/// </list>
/// The desktop host then draws. Within one pass, hooks run in startup-priority order and, within a
/// priority, in enable order; a behaviour that joins a pass while it runs waits for the next one.
/// Threading: a world and everything in it belongs to the thread that runs its frames. Nothing
/// in it may be touched from another thread; work done elsewhere (art painted on the thread
/// pool, file reads) hands its result back and the frame picks it up. The log is the exception:
/// it may be called from any thread.
/// </summary>
public sealed partial class World : IDisposable
{
    // Per flow of control, so worlds run side by side (tests in parallel) each see their own.
    private static readonly AsyncLocal<World?> current = new();

    private readonly Dictionary<string, List<SceneObject>> nameIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> knownNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedNames = new(StringComparer.Ordinal);
    private readonly HookList frameHooks = new(HookKind.Frame);
    private readonly HookList lateHooks = new(HookKind.LateFrame);
    private readonly HookList physicsHooks = new(HookKind.PhysicsStep);

    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<Behaviour> startBatch = new();
    // Room up front (here and in the destruction passes' scratch lists): the first destruction in play allocates nothing.
    private readonly List<SceneObject> pendingDestroyObjects = new(16);
    private readonly List<Component> pendingDestroyComponents = new(16);
    private readonly List<(SceneObject Obj, double Due)> delayedDestroys = new(16);
    private readonly List<Behaviour> pendingCreates = new();
    private readonly List<SceneObject> scratchObjects = new();
    private int batchDepth;
    private double fixedAccumulator;
    private bool disposed;

    public World(WorldSettings? settings = null)
    {
        Settings = settings ?? new WorldSettings();
        Screen = new Screen(Settings.ScreenWidth, Settings.ScreenHeight);
        Time = new GameTime(Settings.FixedDeltaTime);
        Random = new GameRandom(Settings.Seed);
        Input = new Input(this);
        Routines = new RoutineScheduler(this);
        Tweens = new Tweens(this);
        Scenes = new SceneManager(this);
        Rendering = new RenderScene(this);
        UI = new UIEventSystem(this);
        Physics = new PhysicsWorld(this);
        Audio = new Audio(this);
        current.Value = this;
    }

    /// <summary>The world that ran last (or was made current) in this flow of control; static helpers use it.</summary>
    public static World? Current => current.Value;

    /// <summary>Makes this world the current one (for this flow of control and the work it starts).</summary>
    public void MakeCurrent()
    {
        // Unchanged, it is not set again: setting a flow-local value allocates.
        if (!ReferenceEquals(current.Value, this)) current.Value = this;
    }

    public WorldSettings Settings { get; }
    public Screen Screen { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public Input Input { get; }
    public Tweens Tweens { get; }
    public PhysicsWorld Physics { get; }
    public SceneManager Scenes { get; }
    public RenderScene Rendering { get; }
    public UIEventSystem UI { get; }

    /// <summary>The game asked to end (a Quit button); the desktop host closes the window after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Sounds and music: played by the host's output, recorded by the headless host.</summary>
    public Audio Audio { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>The publisher's analytics kit, installed by the host; null when none.</summary>
    public IAnalyticsKit? Analytics { get; set; }

    /// <summary>Raised after a scene was built and its behaviours created.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }

    /// <summary>Stopwatch ticks the last frame spent in its physics steps (hooks and solver), for measurements.</summary>
    public long LastFramePhysicsTicks { get; private set; }

    /// <summary>Live objects that run frame hooks (for measurements).</summary>
    public int FrameHookCount => frameHooks.Count;

    /// <summary>Live objects that run late-frame hooks (for measurements).</summary>
    public int LateFrameHookCount => lateHooks.Count;

    /// <summary>Live objects that run physics-step hooks (for measurements).</summary>
    public int PhysicsStepHookCount => physicsHooks.Count;

    public void Dispose()
    {
        if (disposed) return;
        var roots = new List<SceneObject>();
        foreach (var s in Scenes.LoadedScenes) roots.AddRange(s.roots);
        roots.AddRange(Scenes.PersistentScene.roots);
        foreach (var r in roots) MarkDestroyed(r);
        TeardownObjects(roots);
        Physics.Dispose();
        disposed = true;
        if (ReferenceEquals(current.Value, this)) current.Value = null;
    }
}
