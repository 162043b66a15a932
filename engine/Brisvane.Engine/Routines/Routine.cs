using System.Collections;

namespace Brisvane.Engine;

/// <summary>A running resumable routine. It ends by itself, by <see cref="Stop"/>, or when its object is deactivated or destroyed.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        NextFrame,
        ScaledTime,
        RealTime,
        Operation,
        Child,
        Condition,
    }

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour Owner;
    internal IEnumerator Body;
    // Started without a handle given out, so the scheduler takes it back once it has ended.
    internal bool Pooled;
    internal DelayedCall? Delay;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int ReadyFrame;
    internal AsyncOperation? Operation;
    internal Routine? Child;
    internal Func<bool>? Condition;
    internal bool Stepping;

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.routineCount--;
    }
}
