using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// A state machine made of behaviours: the states are on this object and below it, and a state
/// changes only along an authored transition. A change runs to completion inside the call.
/// </summary>
[StartupPriority(-50)]
public class StateMachine : Behaviour
{
    [Authored(Optional = true)] public State? startState;

    private State? currentState;
    private readonly List<State> allStates = new();
    private HashSet<(State From, State To)>? reportedRefusals;

    public State? CurrentState => currentState;

    /// <summary>Every state of the machine in hierarchy order (the list itself).</summary>
    public IReadOnlyList<State> AllStates => allStates;

    public override void HandleCreate()
    {
        allStates.Clear();
        SceneObject.GetComponentsInChildren(includeInactive: true, allStates);
        Debug.Assert(allStates.Count > 0, "A state machine needs at least one state", this);
        foreach (var state in allStates)
            if (state != currentState) state.Enabled = false;
    }

    public override void HandleStart()
    {
        if (startState is not null && currentState is null) ChangeState(startState);
    }

    /// <summary>
    /// Leaves the current state along its transition to the new one and enters the new one.
    /// False, with nothing changed, when the current state has no transition to it.
    /// </summary>
    public bool ChangeState(State? newState)
    {
        Debug.Assert(newState is not null, "ChangeState needs a state", this);
        if (newState is null) return false;

        var leaving = currentState;
        if (leaving is not null)
        {
            var transition = leaving.GetTransitionTo(newState);
            if (transition is null)
            {
                ReportRefused(leaving, newState);
                return false;
            }
            leaving.OnExit();
            transition.Execute();
        }

        currentState = newState;
        newState.OnEnter();
        return true;
    }

    /// <summary>
    /// A refused switch is the normal answer of a graph that does not allow it, but it is also
    /// what a missing transition looks like, so development builds say which states and
    /// transitions were involved, once for each pair.
    /// </summary>
    private void ReportRefused(State from, State to)
    {
        if (!Log.DevelopmentBuild) return;
        reportedRefusals ??= new HashSet<(State, State)>();
        if (!reportedRefusals.Add((from, to))) return;
        var targets = new List<string>();
        foreach (var t in from.Transitions)
            targets.Add(t.TargetState is { } target ? Describe(target) : $"nothing ({t.Name} has no target)");
        string existing = targets.Count == 0 ? "it has no transitions" : "its transitions lead to " + string.Join(", ", targets);
        Debug.LogWarning($"State switch refused: {Describe(from)} has no transition to {Describe(to)}; {existing}. " +
                         $"Add a {nameof(StateTransition)} under {from.Name} targeting {to.Name} if this switch should happen.", this);
    }

    private static string Describe(State state) =>
        state.Name == state.GetType().Name ? state.Name : $"{state.Name} ({state.GetType().Name})";
}
