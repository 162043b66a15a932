using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// Puts a game scene together in code, inside a scene builder: the game instance and its persistent
/// managers, the gameflow manager with its state machine, states, panels and transitions, the scene
/// managers, the canvas with the UI manager, the camera and the player controller. It does the
/// wiring a scene otherwise repeats by hand (each scene manager listed with the gameflow manager,
/// the start state, the controllers) and, at <see cref="Finish"/>, says what is missing before the
/// scene runs.
/// </summary>
/// <example>
/// <code>
/// var scene = new GameSceneBuilder(world);
/// scene.AddGameInstance();
/// var flow = scene.AddGameflow&lt;GameflowManager&gt;();
/// var ui = scene.AddCanvas&lt;UIManager&gt;();
/// var title = scene.AddState&lt;GameState&gt;("Title", Ui.Panel&lt;AnimatedUIPanel&gt;(world, ui.Transform, "Title Panel"));
/// var play = scene.AddState&lt;GameState&gt;("Playing");
/// scene.Transition(title, play);
/// scene.Finish();
/// </code>
/// </example>
public sealed class GameSceneBuilder
{
    private readonly List<Manager> managers = new();
    // The objects this builder named (the game instance, managers, the gameflow, canvas, camera):
    // another object of the same name makes World.Find ambiguous.
    private readonly List<Component> named = new();
    private readonly List<SceneObject> templates = new();
    private SceneObject? managersObject;
    private GameState? startState;
    private bool wired, finished;

    public GameSceneBuilder(World world) => World = world ?? throw new ArgumentNullException(nameof(world));

    public World World { get; }

    public GameInstance? Instance { get; private set; }

    public GameflowManager? Gameflow { get; private set; }

    public UIManager? UI { get; private set; }

    public CameraController? CameraController { get; private set; }

    public PlayerController? PlayerController { get; private set; }

    /// <summary>The scene managers added so far, in the order the gameflow manager will search them.</summary>
    public IReadOnlyList<Manager> Managers => managers;

    /// <summary>The game instance on an object of its own; it survives scene loads once it runs.</summary>
    public GameInstance AddGameInstance(string name = "Game Instance", ScenesInfo? scenes = null)
    {
        if (Instance is not null) throw new InvalidOperationException("This scene already has a game instance.");
        Instance = World.CreateObject(name).AddComponent<GameInstance>();
        Instance.scenesInfo = scenes;
        named.Add(Instance);
        return Instance;
    }

    /// <summary>A persistent manager below the game instance, listed in its managers (in the order added).</summary>
    public T AddPersistentManager<T>(string? name = null, Action<T>? setup = null) where T : PersistentManager, new()
    {
        var instance = Instance ?? throw new InvalidOperationException("Add the game instance before its persistent managers.");
        var manager = ((Component)instance).SceneObject.CreateChild(name ?? typeof(T).Name).AddComponent<T>();
        setup?.Invoke(manager);
        instance.managers.Add(manager);
        named.Add(manager);
        return manager;
    }

    /// <summary>The gameflow manager and its state machine on one object.</summary>
    public T AddGameflow<T>(string name = "Gameflow") where T : GameflowManager, new()
    {
        if (Gameflow is not null) throw new InvalidOperationException("This scene already has a gameflow manager.");
        var o = World.CreateObject(name);
        var flow = o.AddComponent<T>();
        o.AddComponent<StateMachine>();
        Gameflow = flow;
        named.Add(flow);
        return flow;
    }

    /// <summary>
    /// A scene manager on its own object under "Managers", listed with the gameflow manager so
    /// <see cref="GameflowManager.GetManager{T}"/> finds it. The setup runs before anything comes alive.
    /// </summary>
    public T AddManager<T>(string? name = null, Action<T>? setup = null) where T : Manager, new()
    {
        managersObject ??= World.CreateObject("Managers");
        var manager = managersObject.CreateChild(name ?? typeof(T).Name).AddComponent<T>();
        setup?.Invoke(manager);
        managers.Add(manager);
        named.Add(manager);
        return manager;
    }

    /// <summary>Lists a scene manager built elsewhere (on an object of the scene's own making).</summary>
    public T ListManager<T>(T manager) where T : Manager
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (!managers.Contains(manager)) managers.Add(manager);
        return manager;
    }

    /// <summary>
    /// A game state under the gameflow manager, showing the panel while it is current. The first
    /// state added is the start state unless <see cref="StartIn"/> names another.
    /// </summary>
    public T AddState<T>(string name, UIPanel? panel = null) where T : GameState, new()
    {
        var flow = Gameflow ?? throw new InvalidOperationException("Add the gameflow manager before its states.");
        var state = flow.SceneObject.CreateChild(name).AddComponent<T>();
        state.uiPanel = panel;
        startState ??= state;
        return state;
    }

    /// <summary>The state the game starts in.</summary>
    public void StartIn(GameState state) => startState = state ?? throw new ArgumentNullException(nameof(state));

    /// <summary>Allows the switch from one state to another (a transition under the state it leaves).</summary>
    public StateTransition Transition(State from, State to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var t = from.SceneObject.CreateChild("To " + to.Name).AddComponent<StateTransition>();
        t.targetState = to;
        return t;
    }

    /// <summary>Transitions along a path: <c>Transitions(a, b, c)</c> allows a to b and b to c.</summary>
    public void Transitions(params State[] path)
    {
        for (int i = 1; i < path.Length; i++) Transition(path[i - 1], path[i]);
    }

    /// <summary>The main canvas, the size of the screen, with the UI manager that shows one panel at a time.</summary>
    public T AddCanvas<T>(string name = "Canvas") where T : UIManager, new()
    {
        if (UI is not null) throw new InvalidOperationException("This scene already has a UI manager.");
        var o = World.CreateUIObject(name);
        o.AddComponent<Canvas>();
        o.RectTransform!.SetSize(World.Screen.Width, World.Screen.Height);
        var ui = o.AddComponent<T>();
        UI = ui;
        named.Add(ui);
        return ui;
    }

    /// <summary>The main camera (tagged so) with its controller.</summary>
    public T AddCamera<T>(string name = "Main Camera") where T : CameraController, new()
    {
        if (CameraController is not null) throw new InvalidOperationException("This scene already has a camera controller.");
        var o = World.CreateObject(name);
        o.Tag = Camera.MainCameraTag;
        o.AddComponent<Camera>();
        var controller = o.AddComponent<T>();
        CameraController = controller;
        named.Add(controller);
        return controller;
    }

    /// <summary>The player controller on an object of its own.</summary>
    public T AddPlayerController<T>(string name = "Player Controller") where T : PlayerController, new()
    {
        if (PlayerController is not null) throw new InvalidOperationException("This scene already has a player controller.");
        var controller = World.CreateObject(name).AddComponent<T>();
        PlayerController = controller;
        named.Add(controller);
        return controller;
    }

    /// <summary>
    /// A template the scene uses: its authored references are checked with the scene's at
    /// <see cref="Finish"/>. A template that a scene object's authored field holds (directly, in a
    /// list, or through another template) is checked without this; list here the ones only code uses.
    /// </summary>
    public SceneObject AddTemplate(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        templates.Add(template);
        return template;
    }

    /// <summary>
    /// Wires the gameflow manager: the scene managers in the order added, the UI manager, the
    /// controllers and the start state (what was set on it by hand stays). Runs once; later
    /// edits to the gameflow manager are the caller's and stay as they are.
    /// </summary>
    public void Wire()
    {
        if (wired) return;
        wired = true;
        if (Gameflow is not { } flow) return;
        flow.managers = managers.ToArray();
        flow.uiManager ??= UI;
        flow.cameraController ??= CameraController;
        flow.playerController ??= PlayerController;
        flow.startState ??= startState;
    }

    /// <summary>
    /// Wires the gameflow manager (unless <see cref="Wire"/> ran already) and logs every authored
    /// reference left unset in the scene and its templates (those added and those the scene's
    /// authored references lead to), one error each, before anything runs. Returns how many were missing.
    /// </summary>
    public int Finish()
    {
        if (finished) throw new InvalidOperationException("This scene is already finished.");
        finished = true;
        Wire();
        var roots = new List<SceneObject>(World.Scenes.ActiveScene.RootObjects);
        if (Log.DevelopmentBuild) ReportNameClashes(roots);
        roots.AddRange(templates);
        return AuthoredReferences.ReportWithTemplates(roots);
    }

    // "Score" for the score manager and "Score" for the HUD's label: World.Find("Score") answers
    // whichever was made first, and the other is never found by its name.
    private void ReportNameClashes(List<SceneObject> roots)
    {
        var byName = new Dictionary<string, List<SceneObject>>();
        var stack = new Stack<SceneObject>(roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!byName.TryGetValue(o.Name, out var list)) byName[o.Name] = list = new List<SceneObject>(1);
            list.Add(o);
            foreach (var child in o.Transform.Children) stack.Push(child.SceneObject);
        }
        var reported = new HashSet<string>();
        foreach (var c in named)
        {
            var name = c.SceneObject.Name;
            if (byName[name].Count < 2 || !reported.Add(name)) continue;
            var found = World.Find(name);
            var others = byName[name].Where(o => o != c.SceneObject).Select(PathOf);
            Debug.LogWarning($"{byName[name].Count} objects are named {name}: {PathOf(c.SceneObject)} ({c.GetType().Name}) and {string.Join(", ", others)}; " +
                $"World.Find(\"{name}\") answers {(found is null ? "none of them" : PathOf(found))}. Give one of them another name.");
        }
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
