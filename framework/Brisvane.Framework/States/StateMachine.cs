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
            if (transition is null) return false;
            leaving.OnExit();
            transition.Execute();
        }

        currentState = newState;
        newState.OnEnter();
        return true;
    }
}
