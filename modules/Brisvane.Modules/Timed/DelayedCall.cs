using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// Invokes a wired event a delay after it is enabled, once or every delay seconds, while it stays
/// enabled; optionally once more at once when enabled. Disabling cancels the pending call.
/// </summary>
public class DelayedCall : Behaviour
{
    [Authored] public float delay = 5f;
    [Authored] public bool looping = true;
    [Authored] public bool callOnceWithoutDelay;
    [Authored(Optional = true)] public WiredEvent? methodToExecute;

    /// <summary>The unique id of the pending delayed call.</summary>
    protected int tweenId;

    // The period and loop flag of the running sequence, read when it started.
    private float scheduledDelay;
    private bool scheduledLooping;
    // Counts cancels: a listener that disables this behaviour, cancels it or starts a new sequence
    // while the event runs moves it on, and the sequence that was running then stops.
    private int sequence;
    private readonly Action fire;

    public DelayedCall() => fire = Fire;

    public override void HandleEnable() => StartCall(callOnceWithoutDelay);

    public override void HandleDisable() => Cancel();

    /// <summary>Starts a call sequence with the current delay and loop flag, invoking the event at once first when asked.</summary>
    public void StartCall(bool callOnceWithoutDelay)
    {
        // A sequence already pending is replaced, so that the id always names the one pending call.
        Cancel();
        int mine = sequence;
        if (callOnceWithoutDelay)
        {
            methodToExecute?.Invoke();
            if (sequence != mine) return;
        }
        Schedule(delay, looping);
    }

    /// <summary>Cancels the pending call.</summary>
    public void Cancel()
    {
        sequence++;
        if (tweenId != 0) World.Tweens.Cancel(tweenId);
    }

    private void Schedule(float duration, bool loop)
    {
        scheduledDelay = duration;
        scheduledLooping = loop;
        // Only the id is kept, so the handle can go back to the tween service when it stops.
        tweenId = World.Tweens.DelayedCall(SceneObject, duration, fire).ReturnWhenStopped().Id;
    }

    private void Fire()
    {
        int mine = sequence;
        methodToExecute?.Invoke();
        if (scheduledLooping && sequence == mine) Schedule(scheduledDelay, scheduledLooping);
    }
}
