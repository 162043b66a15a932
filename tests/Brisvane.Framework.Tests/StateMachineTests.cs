/*
 * Builds small state machines in a headless world and checks how they start, switch and refuse to
 * switch, and how game states show and hide their panels. Build creates the states, transitions
 * and panels from short strings and loads the scene, which also enters the start state. States,
 * transitions and panels write to one shared journal, so their relative order can be compared.
 * Tests that look only at a later switch clear the journal after Build, which has already recorded
 * the first entry.
 */
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

public class StateMachineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Journal journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>A state that records its frames, its enters and exits (and what the machine reports as current then).</summary>
    public class Recording : GameState
    {
        public Journal? journal;
        public StateMachine? machine;

        public override void HandleFrame() => journal?.Add($"frame:{Name}");

        public override void OnEnter()
        {
            // Written before the base call, so this entry precedes the onEnter event and the panel
            // changes that follow from entering.
            journal?.Add($"enter:{Name}(current {machine?.CurrentState?.Name})");
            base.OnEnter();
        }

        public override void OnExit()
        {
            // The base runs first here, so the entry comes after the onExit listeners have been
            // called.
            base.OnExit();
            journal?.Add($"exit:{Name}(current {machine?.CurrentState?.Name})");
        }
    }

    public class RecordingTransition : StateTransition
    {
        public Journal? journal;

        /// <summary>
        /// Only records the call. The name carries the transition's number, which tells apart two
        /// transitions with the same ends.
        /// </summary>
        public override void Execute() => journal?.Add($"execute:{Name}");
    }

    public class Panel : UIPanel
    {
        public Journal? journal;

        public override void SetVisibility(bool isVisible)
        {
            // Records calls to this method only; a panel whose object is deactivated directly
            // leaves no entry.
            journal?.Add($"{Name}:{isVisible}");
            base.SetVisibility(isVisible);
        }
    }

    /// <summary>
    /// Assigned inside the scene builder, so it is null until a test has loaded its scene.
    /// </summary>
    private StateMachine machine = null!;
    private readonly Dictionary<string, Recording> states = new();
    /// <summary>
    /// Holds only the states named in withPanel, so looking up another state's panel throws.
    /// </summary>
    private readonly Dictionary<string, Panel> panels = new();

    /// <summary>
    /// Builds a game scene whose machine holds the named states (the first is the start state);
    /// transitions are "from>to" pairs; states named in <paramref name="withPanel"/> get a panel.
    /// </summary>
    private void Build(string[] names, string[] transitions, string[]? withPanel = null, bool panelsStartActive = true)
    {
        host.Load("Game", w =>
        {
            w.CreateObject("Game").AddComponent<GameInstance>();
            var ui = w.CreateUIObject("UI");
            ui.AddComponent<Canvas>();
            var uiManager = ui.AddComponent<UIManager>();
            var obj = w.CreateObject("Machine");
            var gameflow = obj.AddComponent<GameflowManager>();
            machine = obj.AddComponent<StateMachine>();
            gameflow.uiManager = uiManager;
            foreach (var n in names)
            {
                var s = obj.CreateChild(n).AddComponent<Recording>();
                s.journal = journal;
                s.machine = machine;
                states[n] = s;
                if (withPanel is not null && withPanel.Contains(n))
                {
                    var p = w.CreateUIObject(n + "Panel", ui.Transform);
                    if (!panelsStartActive) p.SetActive(false);
                    var panel = p.AddComponent<Panel>();
                    panel.journal = journal;
                    panels[n] = panel;
                    s.uiPanel = panel;
                }
            }
            int i = 0;
            foreach (var pair in transitions)
            {
                var parts = pair.Split('>');
                // A transition belongs to the state it is a child of, and only its target is set
                // as a field. The number runs over the whole list, so the second pair "S2>S3"
                // becomes "T1:S2>S3".
                var t = states[parts[0]].SceneObject.CreateChild($"T{i++}:{pair}").AddComponent<RecordingTransition>();
                t.targetState = states[parts[1]];
                t.journal = journal;
            }
            // Set while the scene is still being built, so it is in place when the manager enters
            // the start state.
            gameflow.startState = states[names[0]];
        });
    }

    [Fact]
    public void All_states_are_collected_in_hierarchy_order_and_only_the_current_one_runs()
    {
        Build(new[] { "S1", "S2", "S3" }, new[] { "S1>S2" });
        journal.Clear();
        host.Step(2);

        // The states are children of the machine's object, created in the order of the names, and
        // that is the order expected here.
        Assert.Equal(new State[] { states["S1"], states["S2"], states["S3"] }, machine.AllStates);
        Assert.Equal(new[] { "frame:S1", "frame:S1" }, journal);
        Assert.False(states["S2"].Enabled);
        Assert.False(states["S3"].Enabled);
    }

    [Fact]
    public void A_switch_without_a_transition_is_refused_and_changes_nothing()
    {
        Build(new[] { "S1", "S2", "S3" }, new[] { "S1>S3" });
        int events = 0;
        foreach (var s in states.Values)
        {
            s.onEnter += () => events++;
            s.onExit += () => events++;
        }
        journal.Clear();

        // The only transition from S1 leads to S3. A refusal must come before any exit work, so
        // both the event count and the journal have to stay empty.
        Assert.False(machine.ChangeState(states["S2"]));

        Assert.Same(states["S1"], machine.CurrentState);
        Assert.True(states["S1"].Enabled);
        Assert.False(states["S2"].Enabled);
        Assert.Equal(0, events);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_switch_exits_executes_the_first_matching_transition_then_enters()
    {
        // Two transitions share the same ends, so the journal shows whether the first alone is
        // executed: T0 appears and T1 must not.
        Build(new[] { "S1", "S2" }, new[] { "S1>S2", "S1>S2" });
        string? seenOnExit = null, seenOnEnter = null;
        states["S1"].onExit += () => seenOnExit = machine.CurrentState?.Name;
        states["S2"].onEnter += () => seenOnEnter = machine.CurrentState?.Name;
        journal.Clear();

        Assert.True(machine.ChangeState(states["S2"]));

        // S1 is still current while it exits, and S2 is already current when it is entered, so
        // code in either hook can ask the machine for its own state.
        Assert.Equal(new[] { "exit:S1(current S1)", "execute:T0:S1>S2", "enter:S2(current S2)" }, journal);
        Assert.Equal("S1", seenOnExit);
        Assert.Equal("S2", seenOnEnter);
        Assert.False(states["S1"].Enabled);
        Assert.True(states["S2"].Enabled);
    }

    [Fact]
    public void A_self_transition_exits_and_enters_the_same_state_which_stays_enabled()
    {
        Build(new[] { "S1", "S2" }, new[] { "S1>S1" });
        var events = new List<string>();
        states["S1"].onExit += () => events.Add("exit");
        states["S1"].onEnter += () => events.Add("enter");

        // Staying in the same state needs a transition of its own, "S1>S1". It runs the full exit
        // and entry, so the state must not end up disabled by its own exit.
        Assert.True(machine.ChangeState(states["S1"]));
        Assert.False(machine.ChangeState(states["S2"]));

        // One pair of events comes from the self transition; the refused switch to S2 adds none.
        Assert.Equal(new[] { "exit", "enter" }, events);
        Assert.True(states["S1"].Enabled);
        Assert.Same(states["S1"], machine.CurrentState);
    }

    [Fact]
    public void A_switch_requested_while_entering_runs_nested_at_once()
    {
        Build(new[] { "S1", "S2", "S3" }, new[] { "S1>S2", "S2>S3" });
        // This runs inside the outer ChangeState call, before that call returns. The outer call
        // mustn't touch the current state or the enabled flags afterwards, or it would undo the
        // move to S3.
        states["S2"].onEnter += () => machine.ChangeState(states["S3"]);
        journal.Clear();

        // The outer call reports success for its own switch to S2, although the machine has moved
        // on to S3 by the time it returns.
        Assert.True(machine.ChangeState(states["S2"]));

        Assert.Same(states["S3"], machine.CurrentState);
        Assert.True(states["S3"].Enabled);
        Assert.False(states["S2"].Enabled);
    }

    [Fact]
    public void Game_state_panels_start_hidden_and_each_entry_hands_the_panel_over()
    {
        Build(new[] { "S1", "S2", "S3" }, new[] { "S1>S2", "S2>S3" }, withPanel: new[] { "S1", "S2" }, panelsStartActive: true);
        // After the creation phase the panels were deactivated directly; entering S1 showed its panel.
        Assert.Equal(new[] { "enter:S1(current S1)", "S1Panel:True" }, journal);
        Assert.True(panels["S1"].SceneObject.ActiveSelf);
        Assert.False(panels["S2"].SceneObject.ActiveSelf);
        states["S2"].onEnter += () => journal.Add("raised:S2");
        journal.Clear();

        machine.ChangeState(states["S2"]);
        machine.ChangeState(states["S3"]);

        // The panels change hands after onEnter is raised, the old one being hidden before the new
        // one is shown. S3 has no panel, so entering it only hides that of S2.
        Assert.Equal(new[]
        {
            "exit:S1(current S1)", "execute:T0:S1>S2", "enter:S2(current S2)", "raised:S2", "S1Panel:False", "S2Panel:True",
            "exit:S2(current S2)", "execute:T1:S2>S3", "enter:S3(current S3)", "S2Panel:False",
        }, journal);
        Assert.Null(GameInstance.GetUIManager<UIManager>()!.CurrentPanel);
    }

    [Fact]
    public void The_machine_start_state_is_entered_when_no_gameflow_manager_entered_one()
    {
        State? s2 = null;
        host.Load("Plain", w =>
        {
            var obj = w.CreateObject("Machine");
            machine = obj.AddComponent<StateMachine>();
            obj.CreateChild("S1").AddComponent<State>();
            s2 = obj.CreateChild("S2").AddComponent<State>();
            // The second child is chosen, so a machine that simply took its first state would fail
            // the test.
            machine.startState = s2;
        });

        Assert.Same(s2, machine.CurrentState);
        Assert.True(s2!.Enabled);
    }

    [Fact]
    public void A_machine_without_states_and_a_change_without_a_state_assert_and_change_nothing()
    {
        host.Load("Empty", w => machine = w.CreateObject("Machine").AddComponent<StateMachine>());

        Assert.False(machine.ChangeState(null));
        Assert.Null(machine.CurrentState);
        // One assertion is for the machine that has no states and one for the call without a
        // state.
        Assert.Equal(2, host.LogSink!.Count(LogSeverity.Assert));
    }
}
