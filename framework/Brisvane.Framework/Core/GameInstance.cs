using System.Collections;
using System.Runtime.CompilerServices;
using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// The root of the framework: one per run, on a root object that survives scene loads. It owns
/// the persistent managers, knows the current scene's gameflow manager, answers every manager
/// and controller lookup, and loads scenes (behind the loading screen when there is one).
/// All its accessors are static.
/// </summary>
[StartupPriority(-100)]
public class GameInstance : Behaviour
{
    private const string InvalidManagerWarning =
        "Removed an invalid persistent manager. Make sure to refresh the list of persistent managers before launching.";

    // One per world: games run side by side, or one after another in the same flow of control
    // (a tool's checked games beside the player's), each find their own. The static accessors
    // ask the world that runs (World.Current); the instance's own hooks ask their own world.
    private static readonly ConditionalWeakTable<World, GameInstance> perWorld = new();

    private static GameInstance? instance => World.Current is { } world ? Of(world) : null;

    private static GameInstance? Of(World world) => perWorld.TryGetValue(world, out var found) ? found : null;

    [Authored(Optional = true)] public ScenesInfo? scenesInfo;
    [Authored] public List<PersistentManager?> managers = new();

    private GameflowManager? gameflowMgr;
    private LoadingScreenManager? loadingScreenMgr;
    private Routine? sceneLoading;
    private string toLoadSceneName = "";

    /// <summary>The live game instance, or null.</summary>
    public static GameInstance? Instance => instance.IsPresent() ? instance : null;

    /// <summary>The current scene's gameflow manager (possibly destroyed with its scene until the next one registers).</summary>
    public static GameflowManager? GameflowMgr
    {
        get => Instance?.gameflowMgr;
        set
        {
            var live = Instance;
            Debug.Assert(live is not null, "A gameflow manager can only register with an existing game instance");
            if (live is not null) live.gameflowMgr = value;
        }
    }

    /// <summary>The private copy of the scene catalogue, or null.</summary>
    public static ScenesInfo? ScenesInfo => Instance?.scenesInfo;

    /// <summary>The scene object that carries the game instance, or null.</summary>
    public static new SceneObject? SceneObject => Instance is { } live ? ((Component)live).SceneObject : null;

    /// <summary>The loading screen found at initialization, or null.</summary>
    public static LoadingScreenManager? LoadingScreenMgr => Instance?.loadingScreenMgr;

    /// <summary>The scene-loading routine started last (cleared once the loading screen has hidden again), or null.</summary>
    public static Routine? SceneLoading => Instance?.sceneLoading;

    /// <summary>The managers in lookup and notification order.</summary>
    public static IReadOnlyList<PersistentManager?> Managers => Instance?.managers ?? (IReadOnlyList<PersistentManager?>)Array.Empty<PersistentManager?>();

    // ------------------------------------------------------------------ lifecycle

    public override void HandleCreate()
    {
        var self = ((Component)this).SceneObject;
        var other = Of(World);
        if (other.IsPresent() && other != this)
        {
            World.Destroy(self);
            return;
        }

        perWorld.AddOrUpdate(World, this);
        if (scenesInfo is not null) scenesInfo = Asset.Clone(scenesInfo);

        for (int i = 0; i < managers.Count; i++)
        {
            if (managers[i].IsPresent()) continue;
            managers.RemoveAt(i--);
            Debug.LogWarning(InvalidManagerWarning, this);
        }
        foreach (var found in GetComponentsInChildren<PersistentManager>(includeInactive: false))
            if (!managers.Contains(found)) managers.Add(found);

        World.Scenes.SceneLoaded += OnEngineSceneLoaded;

        loadingScreenMgr = GetPersistentManager<LoadingScreenManager>();
        if (loadingScreenMgr is not null)
        {
            loadingScreenMgr.onDisplayed += OnLoadingScreenDisplayed;
            loadingScreenMgr.onHidden += OnNewSceneReady;
        }

        self.Transform.SetParent(null, worldPositionStays: true);
        World.DontDestroyOnLoad(self);
    }

    public override void HandleDestroy()
    {
        if (Of(World) == this) perWorld.Remove(World);
    }

    // ------------------------------------------------------------------ lookups

    /// <summary>The first present manager of the type (or, by default, of a subclass of it), in list order.</summary>
    public static PersistentManager? GetPersistentManager(Type managerType, bool considerSubclass = true)
    {
        var live = Instance;
        if (live is null) return null;
        foreach (var manager in live.managers)
        {
            if (!manager.IsPresent()) continue;
            if (TypeMatches(manager.GetType(), managerType, considerSubclass)) return manager;
        }
        return null;
    }

    public static T? GetPersistentManager<T>(bool considerSubclass = true) where T : PersistentManager =>
        GetPersistentManager(typeof(T), considerSubclass) as T;

    /// <summary>A scene manager of the current scene, through its gameflow manager.</summary>
    public static T? GetManager<T>(bool considerSubclass = true) where T : Manager
    {
        var live = Instance;
        Debug.Assert(live is not null, "Scene managers can only be looked up through an existing game instance");
        var gameflow = live?.gameflowMgr;
        if (gameflow is null) return null;
        return gameflow.GetManager<T>(considerSubclass);
    }

    public static T? GetGameflowManager<T>() where T : GameflowManager => Instance?.gameflowMgr as T;

    public static T? GetPlayerController<T>() where T : PlayerController => PresentGameflow()?.GetPlayerController<T>();

    public static T? GetCameraController<T>() where T : CameraController => PresentGameflow()?.GetCameraController<T>();

    public static T? GetUIManager<T>() where T : UIManager => PresentGameflow()?.GetUIManager<T>();

    public static T? GetCharacter<T>() where T : Character
    {
        var controller = PresentGameflow()?.PlayerController;
        return controller.IsPresent() ? controller.GetControlledCharacter<T>() : null;
    }

    private static GameflowManager? PresentGameflow()
    {
        var gameflow = Instance?.gameflowMgr;
        return gameflow.IsPresent() ? gameflow : null;
    }

    /// <summary>Exact class, or (when asked) a proper descendant of it.</summary>
    internal static bool TypeMatches(Type candidate, Type requested, bool considerSubclass) =>
        candidate == requested || (considerSubclass && candidate.IsSubclassOf(requested));

    // ------------------------------------------------------------------ scene loading

    /// <summary>Loads a scene by name in single mode, behind the loading screen when there is one.</summary>
    public static void LoadScene(string sceneName)
    {
        var live = Instance;
        Debug.Assert(live is not null, "Scenes can only be loaded through an existing game instance");
        live?.RequestSceneLoad(sceneName);
    }

    /// <summary>Loads the scene at this build index of the scene catalogue.</summary>
    public static void LoadScene(int sceneBuildIndex)
    {
        var live = Instance;
        Debug.Assert(live is not null, "Scenes can only be loaded through an existing game instance");
        if (live is null) return;
        var catalogue = live.scenesInfo;
        Debug.Assert(catalogue is not null, "Loading a scene by index needs a scene catalogue on the game instance", live);
        if (catalogue is null) return;
        if (sceneBuildIndex < 0 || sceneBuildIndex >= catalogue.sceneNames.Length)
        {
            // The catalogue asserts; the request cannot be served.
            catalogue.GetSceneName(sceneBuildIndex);
            return;
        }
        live.RequestSceneLoad(catalogue.GetSceneName(sceneBuildIndex));
    }

    // A request while another load runs is not refused: the name requested last wins.
    private void RequestSceneLoad(string sceneName)
    {
        toLoadSceneName = sceneName;
        if (loadingScreenMgr.IsPresent())
        {
            loadingScreenMgr.Show();
            return;
        }
        sceneLoading = StartRoutine(SceneLoadingRoutine(toLoadSceneName));
    }

    private void OnLoadingScreenDisplayed() => sceneLoading = StartRoutine(SceneLoadingRoutine(toLoadSceneName));

    private void OnNewSceneReady() => sceneLoading = null;

    private void OnEngineSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        foreach (var manager in managers) manager?.OnSceneLoaded(scene, mode);
    }

    /// <summary>Exit fan-out, the asynchronous load with progress, then (a frame after it is done) the screen is hidden.</summary>
    private IEnumerator SceneLoadingRoutine(string sceneName)
    {
        foreach (var manager in managers) manager?.OnSceneExit();

        var operation = World.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        while (!operation.IsDone)
        {
            if (loadingScreenMgr.IsPresent()) loadingScreenMgr.SetProgress(operation.Progress);
            yield return null;
        }
        yield return null;

        if (loadingScreenMgr.IsPresent())
        {
            loadingScreenMgr.SetProgress(1f);
            loadingScreenMgr.Hide();
        }
    }
}
