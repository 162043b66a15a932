using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules.Tests;

/// <summary>
/// A tiny game scene on the headless host: a game instance, a gameflow manager with its state
/// machine and a plain start state, a UI manager on a canvas, a camera controller with a camera
/// at the origin looking along +z, and whatever scene managers and content a test adds.
/// </summary>
public sealed class GameScene : IDisposable
{
    public GameScene() => Host = new HeadlessHost();

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public MemoryLogSink LogSink => Host.LogSink!;

    public GameInstance Instance { get; private set; } = null!;

    /// <summary>The game instance's object; persistent managers go below it.</summary>
    public SceneObject InstanceObject { get; private set; } = null!;

    public GameflowManager Gameflow { get; private set; } = null!;

    public SceneObject Machine { get; private set; } = null!;

    public UIManager UI { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    /// <summary>The framework's builder the scene is put together with (inside <see cref="Load"/>).</summary>
    public GameSceneBuilder Builder { get; private set; } = null!;

    /// <summary>Builds and loads the scene; the content runs inside the scene builder, before any creation hook.</summary>
    public GameScene Load(Action<GameScene>? content = null, bool withStartState = true)
    {
        World.Scenes.Catalogue.Add("Game" + World.Scenes.Catalogue.Count, w =>
        {
            Builder = new GameSceneBuilder(w);
            Instance = Builder.AddGameInstance("Game");
            InstanceObject = ((Component)Instance).SceneObject;
            UI = Builder.AddCanvas<UIManager>("UI");
            Camera = Builder.AddCamera<CameraController>("Camera").SceneObject.GetComponent<Camera>()!;
            Gameflow = Builder.AddGameflow<GameflowManager>();
            Machine = Gameflow.SceneObject;
            if (withStartState) Builder.AddState<GameState>("Start");
            content?.Invoke(this);
            Builder.Wire();
        });
        Host.LoadScene(World.Scenes.Catalogue.Names.Last());
        return this;
    }

    /// <summary>A scene manager on its own object, registered with the gameflow manager (call inside <see cref="Load"/>).</summary>
    public T AddManager<T>(Action<T>? setup = null) where T : Manager, new() => Builder.AddManager(setup: setup);

    /// <summary>A game state under the machine (call inside <see cref="Load"/>).</summary>
    public T AddState<T>(string name) where T : GameState, new() => Builder.AddState<T>(name);

    /// <summary>An authored transition from one state to another.</summary>
    public static void Transition(State from, State to) =>
        from.SceneObject.CreateChild($"{from.Name}>{to.Name}").AddComponent<StateTransition>().targetState = to;

    public SceneObject Object(string name, Transform? parent = null) => World.CreateObject(name, parent);

    public SceneObject UIObject(string name, Transform? parent = null) => World.CreateUIObject(name, parent ?? UI.Transform);

    public SceneObject Template(string name, bool ui = false) => World.CreateTemplate(name, ui);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs whole frames until the scaled game time has advanced by the given seconds (at least).</summary>
    public void RunFor(float seconds)
    {
        float end = World.Time.Time + seconds - 1e-4f;
        while (World.Time.Time < end) Host.Step();
    }

    /// <summary>True when the log holds a failed assertion with exactly this message.</summary>
    public bool Asserted(string message) =>
        LogSink.Entries.Any(e => e.Severity == LogSeverity.Assert && e.Message == "Assertion failed: " + message);

    public int AssertCount(string message) =>
        LogSink.Entries.Count(e => e.Severity == LogSeverity.Assert && e.Message == "Assertion failed: " + message);

    /// <summary>True when the log holds an entry of this severity with exactly this text.</summary>
    public bool Logged(LogSeverity severity, string message) =>
        LogSink.Entries.Any(e => e.Severity == severity && e.Message == message);

    public void Dispose() => Host.Dispose();
}

/// <summary>Ordered record of what happened, shared by reference (clones of a recorder write to the same one).</summary>
public sealed class Journal : List<string>
{
}
