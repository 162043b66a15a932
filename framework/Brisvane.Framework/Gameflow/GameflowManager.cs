using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// The owner of a scene's flow: it registers with the game instance when created, holds the
/// scene's controllers and scene managers, and drives the scene's game states through the state
/// machine on its own object. It forwards no frame hooks: every behaviour gets its own.
/// </summary>
[StartupPriority(-90)]
public class GameflowManager : Behaviour
{
    [Authored(Optional = true)] public PlayerController? playerController;
    [Authored(Optional = true)] public CameraController? cameraController;
    [Authored] public UIManager? uiManager;
    [Authored] public Manager[] managers = Array.Empty<Manager>();
    [Authored] public GameState? startState;

    protected StateMachine? gameStateMachine;

    public PlayerController? PlayerController => playerController;

    public CameraController? CameraController => cameraController;

    public UIManager? UIManager => uiManager;

    /// <summary>The state machine on this object, found at creation.</summary>
    public StateMachine? GameStateMachine => gameStateMachine;

    /// <summary>The current game state; null before the first switch.</summary>
    public GameState? CurrentState => gameStateMachine?.CurrentState as GameState;

    public override void HandleCreate()
    {
        GameInstance.GameflowMgr = this;
        gameStateMachine = GetComponent<StateMachine>();
    }

    public override void HandleStart()
    {
        if (Log.DevelopmentBuild) ReportUnlistedManagers();
        SwitchGameState(startState);
    }

    /// <summary>
    /// A scene manager that sits in the scene but is missing from <see cref="managers"/> is never
    /// found by <see cref="GetManager"/>; development builds name each one when the scene starts.
    /// </summary>
    private void ReportUnlistedManagers()
    {
        var scene = SceneObject.Scene;
        if (scene is null) return;
        var found = new List<Manager>();
        foreach (var root in scene.RootObjects) root.GetComponentsInChildren(includeInactive: true, found);
        foreach (var manager in found)
        {
            if (Array.IndexOf(managers, manager) >= 0) continue;
            Debug.LogWarning($"Scene manager {manager.Name} ({manager.GetType().Name}) is in scene {scene.Name} but not listed in " +
                             $"{Name}'s managers, so GetManager<{manager.GetType().Name}>() will not find it.", manager);
        }
    }

    public override void HandleDestroy() { }

    [EmptyHook] public override void HandleFrame() { }

    [EmptyHook] public override void HandleLateFrame() { }

    [EmptyHook] public override void HandlePhysicsStep() { }

    // ------------------------------------------------------------------ lookups

    /// <summary>The first entry of <see cref="managers"/> of exactly this type or (by default) derived from it.</summary>
    public Manager? GetManager(Type managerType, bool considerSubclass = true)
    {
        foreach (var manager in managers)
        {
            if (manager is null) continue;
            if (GameInstance.TypeMatches(manager.GetType(), managerType, considerSubclass)) return manager;
        }
        if (Log.DevelopmentBuild) ReportMissingManager(managerType);
        return null;
    }

    private HashSet<Type>? reportedMissing;

    /// <summary>Names what a lookup asked for and what the list holds, once per type (lookups may poll).</summary>
    private void ReportMissingManager(Type managerType)
    {
        reportedMissing ??= new HashSet<Type>();
        if (!reportedMissing.Add(managerType)) return;
        var listed = new List<string>();
        foreach (var m in managers)
            if (m is not null) listed.Add(m.GetType().Name);
        Debug.Log($"GetManager<{managerType.Name}>() found nothing: {Name}'s managers are " +
                  (listed.Count == 0 ? "empty." : string.Join(", ", listed) + "."), this);
    }

    public T? GetManager<T>(bool considerSubclass = true) where T : Manager => GetManager(typeof(T), considerSubclass) as T;

    public T? GetPlayerController<T>() where T : PlayerController => playerController as T;

    public T? GetCameraController<T>() where T : CameraController => cameraController as T;

    public T? GetUIManager<T>() where T : UIManager => uiManager as T;

    /// <summary>The first state of the machine, in its order, of exactly this type or (by default) derived from it.</summary>
    public T? GetGameState<T>(bool considerSubclasses = true) where T : GameState
    {
        if (gameStateMachine is null) return null;
        foreach (var state in gameStateMachine.AllStates)
            if (GameInstance.TypeMatches(state.GetType(), typeof(T), considerSubclasses)) return (T)state;
        return null;
    }

    // ------------------------------------------------------------------ switching

    /// <summary>Changes to the target along an authored transition; false when the current state has none to it.</summary>
    public bool SwitchGameState(GameState? targetGameState)
    {
        Debug.Assert(targetGameState is not null, "SwitchGameState needs a target game state", this);
        if (targetGameState is null) return false;
        if (gameStateMachine is null)
        {
            Debug.LogError($"{Name} has no StateMachine on its object; game states cannot be switched.", this);
            return false;
        }
        return gameStateMachine.ChangeState(targetGameState);
    }

    public bool SwitchGameState<T>(bool considerSubclasses = true) where T : GameState
    {
        var target = GetGameState<T>(considerSubclasses);
        if (target is null)
        {
            Debug.Assert(false, $"SwitchGameState<{typeof(T).Name}>: {Name}'s state machine has no {typeof(T).Name} state", this);
            return false;
        }
        return SwitchGameState(target);
    }
}
