using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>An allowed change of state, placed under the state it leaves.</summary>
public class StateTransition : Behaviour
{
    [Authored] public State? targetState;

    public State? TargetState => targetState;

    /// <summary>Runs while the machine passes along this transition.</summary>
    public virtual void Execute() { }
}
