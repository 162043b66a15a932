using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// Removes its object a fixed time after it was created or handed out by its pool: back to the
/// pool when it came from one, otherwise by destruction. Release by anyone else cancels the
/// timer; every later hand-out starts a fresh full-length one.
/// </summary>
public class Lifetime : Behaviour
{
    [Authored] public float duration = 10f;
    [Authored] public bool ignoreTimeScale;

    protected Poolable? boundPoolable;
    // The pending timer by id (0: none). The handle goes back to the tween service when it stops,
    // so only the id, which is never reused, may be kept.
    protected int releaseTimerId;

    private readonly Action releaseStep;

    public Lifetime() => releaseStep = ReleaseStep;

    public override void HandleCreate()
    {
        boundPoolable = GetComponent<Poolable>();
        if (boundPoolable is not null)
        {
            boundPoolable.onInstantiated += OnPoolableInstantiated;
            boundPoolable.onReleased += OnPoolableReleased;
        }
        StartTimer(duration, ignoreTimeScale);
    }

    public override void HandleDestroy() => CancelTimer();

    /// <summary>(Re)starts the release timer: the pending one is cancelled first.</summary>
    public void StartTimer(float delay, bool useUnscaledTime)
    {
        CancelTimer();
        releaseTimerId = World.Tweens.DelayedCall(null, delay, releaseStep, useUnscaledTime).ReturnWhenStopped().Id;
    }

    /// <summary>Restarts the full lifetime from now.</summary>
    public void ResetTimer() => StartTimer(duration, ignoreTimeScale);

    private void OnPoolableInstantiated(Poolable poolable) => StartTimer(duration, ignoreTimeScale);

    private void OnPoolableReleased(Poolable poolable) => CancelTimer();

    private void CancelTimer()
    {
        if (releaseTimerId == 0) return;
        World.Tweens.Cancel(releaseTimerId);
        releaseTimerId = 0;
    }

    private void ReleaseStep()
    {
        releaseTimerId = 0;
        if (boundPoolable.IsPresent()) boundPoolable.Release(true);
        else World.Destroy(SceneObject);
    }
}
