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
    protected Tween? releaseTimer;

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
        releaseTimer = World.Tweens.DelayedCall(null, delay, releaseStep, useUnscaledTime);
    }

    /// <summary>Restarts the full lifetime from now.</summary>
    public void ResetTimer() => StartTimer(duration, ignoreTimeScale);

    private void OnPoolableInstantiated(Poolable poolable) => StartTimer(duration, ignoreTimeScale);

    private void OnPoolableReleased(Poolable poolable) => CancelTimer();

    private void CancelTimer()
    {
        if (releaseTimer is null) return;
        World.Tweens.Cancel(releaseTimer.Id);
        releaseTimer = null;
    }

    private void ReleaseStep()
    {
        releaseTimer = null;
        if (boundPoolable.IsPresent()) boundPoolable.Release(true);
        else World.Destroy(SceneObject);
    }
}
