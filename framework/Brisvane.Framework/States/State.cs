using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// One state of a state machine. Only the current state is enabled, so only it receives frame
/// hooks. The transitions leaving it are the transition behaviours on its object and below.
/// </summary>
public class State : Behaviour
{
    protected readonly List<StateTransition> transitions = new();

    /// <summary>Raised when this state has been entered.</summary>
    public event Action? onEnter;

    /// <summary>Raised when this state has been left.</summary>
    public event Action? onExit;

    /// <summary>The transitions leaving this state, in hierarchy order.</summary>
    public IReadOnlyList<StateTransition> Transitions => transitions;

    public override void HandleCreate()
    {
        // Runs although the machine has disabled this state: creation hooks ignore the enabled flag.
        transitions.Clear();
        SceneObject.GetComponentsInChildren(includeInactive: true, transitions);
    }

    public virtual void OnEnter()
    {
        Enabled = true;
        onEnter?.Invoke();
    }

    public virtual void OnExit()
    {
        Enabled = false;
        onExit?.Invoke();
    }

    /// <summary>The first transition, in list order, leading to the target; null when there is none.</summary>
    public StateTransition? GetTransitionTo(State targetState)
    {
        foreach (var transition in transitions)
            if (transition.TargetState == targetState) return transition;
        return null;
    }
}
