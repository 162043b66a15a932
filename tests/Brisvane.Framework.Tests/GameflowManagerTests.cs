/*
 * Covers GameflowManager: finding scene managers and game states by type, choosing the start
 * state, and switching states along transitions. BuildScene assembles the instance, UI, gameflow
 * object and one child object per state factory, and then runs a callback for wiring particular to
 * the test, all before the scene starts. Tests keep the Built object to reach the states by index
 * in creation order. Several of them also check timing, namely what a lookup answers from a
 * creation hook and what changes once an object is destroyed.
 */
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

public class GameflowManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public class LevelManager : Manager { }
    public class MainLevelManager : LevelManager { }
    public class ScoreManager : AutoRegisterManager<Scorable> { }

    /// <summary>
    /// Element and manager name each other as type arguments, which is how a Scorable finds the
    /// ScoreManager to register with; the two declarations have to stay matched.
    /// </summary>
    public class Scorable : Registerable<Scorable, ScoreManager> { }

    public class PlayingState : PlayingGameStateBase { }
    public class WinState : WinGameStateBase { }

    /// <summary>A scene manager that looks itself up at creation: lookups must already answer then.</summary>
    public class SelfFinder : Manager
    {
        public Manager? found;

        public override void HandleCreate() => found = GameInstance.GetManager<SelfFinder>();
    }

    private sealed class Built
    {
        /// <summary>
        /// Filled by BuildScene during the load, so these are set by the time a test receives the
        /// object.
        /// </summary>
        public GameflowManager gameflow = null!;
        public StateMachine machine = null!;
        public List<GameState> states = new();
    }

    /// <summary>A game scene: instance, gameflow manager with its machine and the given states (the first is the start state).</summary>
    private Built BuildScene(Action<World, Built>? extra = null, params Func<SceneObject, GameState>[] makeStates)
    {
        var built = new Built();
        host.Load("Game", w =>
        {
            w.CreateObject("Game").AddComponent<GameInstance>();
            var ui = w.CreateUIObject("UI");
            ui.AddComponent<Canvas>();
            var uiManager = ui.AddComponent<UIManager>();
            var obj = w.CreateObject("Gameflow");
            built.gameflow = obj.AddComponent<GameflowManager>();
            built.machine = obj.AddComponent<StateMachine>();
            built.gameflow.uiManager = uiManager;
            // The count is read before the new state is added, so the children are named State0,
            // State1 and so on, matching their index in the list.
            foreach (var make in makeStates) built.states.Add(make(obj.CreateChild("State" + built.states.Count)));
            // With no factories the start state is left unset, instead of indexing an empty list.
            if (built.states.Count > 0) built.gameflow.startState = built.states[0];
            // Runs last so that a test can refer to the finished states and override the wiring,
            // for example the machine's start state.
            extra?.Invoke(w, built);
        });
        return built;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void Manager_lookup_takes_the_first_match_in_list_order(bool considerSubclass, int expected)
    {
        var managers = new List<Manager>();
        BuildScene((w, b) =>
        {
            var holder = w.CreateObject("Managers");
            managers.Add(holder.CreateChild("Other").AddComponent<ScoreManager>());
            managers.Add(holder.CreateChild("Sub").AddComponent<MainLevelManager>());
            managers.Add(holder.CreateChild("Plain").AddComponent<LevelManager>());
            // The list is Other, Sub, Plain. ScoreManager is no match in either case;
            // MainLevelManager at 1 wins when subclasses count, and LevelManager at 2 when the
            // exact type is required.
            b.gameflow.managers = managers.ToArray();
        }, o => o.AddComponent<GameState>());

        Assert.Same(managers[expected], GameInstance.GetManager<LevelManager>(considerSubclass));
        Assert.Same(managers[expected], GameInstance.GameflowMgr!.GetManager(typeof(LevelManager), considerSubclass));
        Assert.Null(GameInstance.GetManager<SelfFinder>());
    }

    [Fact]
    public void Scene_managers_and_registerables_can_look_up_at_creation_and_unregister_at_destruction()
    {
        SelfFinder? finder = null;
        ScoreManager? score = null;
        Scorable? early = null, late = null;
        BuildScene((w, b) =>
        {
            // The element comes first in the scene yet registers with a manager whose own creation runs before it.
            early = w.CreateObject("Early").AddComponent<Scorable>();
            finder = w.CreateObject("Finder").AddComponent<SelfFinder>();
            score = w.CreateObject("Score").AddComponent<ScoreManager>();
            late = w.CreateObject("Late").AddComponent<Scorable>();
            b.gameflow.managers = new Manager[] { finder, score };
        }, o => o.AddComponent<GameState>());

        // The field was written in HandleCreate, so a match shows that the gameflow manager's list
        // could already be searched at that point.
        Assert.Same(finder, finder!.found);
        // Both elements appear once and in scene order, although early was created before the
        // manager's object.
        Assert.Equal(new[] { early!, late! }, score!.RegisteredElements.ToArray());

        host.World.Destroy(early!.SceneObject);
        // The list is read after a full step, so the destruction hook that unregisters the element
        // has run by then.
        host.Step();
        Assert.Equal(new[] { late! }, score.RegisteredElements.ToArray());
    }

    [Fact]
    public void Game_state_lookup_considers_subclasses_unless_told_not_to()
    {
        var b = BuildScene(null, o => o.AddComponent<GameState>(), o => o.AddComponent<PlayingState>(), o => o.AddComponent<WinState>());

        // WinState derives from WinGameStateBase, so the base type finds it here, while the exact
        // lookup on the next line gives null because no state is of the base type itself.
        Assert.Same(b.states[2], b.gameflow.GetGameState<WinGameStateBase>());
        Assert.Null(b.gameflow.GetGameState<WinGameStateBase>(considerSubclasses: false));
        Assert.Same(b.states[2], b.gameflow.GetGameState<WinState>(considerSubclasses: false));
        Assert.Same(b.states[0], b.gameflow.GetGameState<GameState>()); // the first in the machine's order
        Assert.Null(b.gameflow.GetGameState<LoseGameStateBase>());
    }

    [Fact]
    public void The_gameflow_start_state_wins_over_the_machine_start_state_and_the_state_is_none_before_start()
    {
        // Starts as a non-null value so that the null assert below can pass only if the probe ran
        // and overwrote it.
        GameState? seenAtCreation = new GameState();
        var b = BuildScene((w, built) =>
        {
            // Gives the two components conflicting start states: the machine names State1 and the
            // gameflow manager State0, and State0 is the one that ends up current and enabled.
            built.machine.startState = built.states[1];
            w.CreateObject("Probe").AddComponent<CreationProbe>().onCreate = () => seenAtCreation = built.gameflow.CurrentState;
        }, o => o.AddComponent<GameState>(), o => o.AddComponent<GameState>());

        Assert.Null(seenAtCreation);
        Assert.Same(b.states[0], b.gameflow.CurrentState);
        Assert.True(b.states[0].Enabled);
        Assert.False(b.states[1].Enabled);
    }

    public class CreationProbe : Behaviour
    {
        public Action? onCreate;

        public override void HandleCreate() => onCreate?.Invoke();
    }

    [Fact]
    public void Switching_by_type_follows_transitions_and_refuses_targets_without_one_or_missing()
    {
        var b = BuildScene((w, built) =>
        {
            // A transition lives on a child of the state it leaves, and this is the one edge in
            // the scene: State0 to State1.
            var t = built.states[0].SceneObject.CreateChild("ToPlaying").AddComponent<StateTransition>();
            t.targetState = built.states[1];
        }, o => o.AddComponent<GameState>(), o => o.AddComponent<PlayingState>(), o => o.AddComponent<WinState>());

        // A WinState exists but State0 has no transition to it, so the switch returns false and
        // the current state is kept.
        Assert.False(b.gameflow.SwitchGameState<WinGameStateBase>());
        Assert.Same(b.states[0], b.gameflow.CurrentState);
        Assert.True(b.gameflow.SwitchGameState<PlayingGameStateBase>());
        Assert.Same(b.states[1], b.gameflow.CurrentState);

        Assert.False(b.gameflow.SwitchGameState<LoseGameStateBase>()); // no such state: no target
        // The count spans the whole test, so the refusal for a missing transition, the accepted
        // switch and the missing target together log one assert.
        Assert.Equal(1, host.LogSink!.Count(LogSeverity.Assert));
        Assert.Same(b.states[1], b.gameflow.CurrentState);
    }
}
