using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// Base of the tween-driven UI animations. A kind starts its tweens, hands each to
/// <see cref="AddTween"/> and returns itself; the animation reports completion once every tween
/// it started has finished, and can be cancelled with or without that report.
/// </summary>
public abstract class UIAnimation : Behaviour
{
    /// <summary>Wired listeners, run last when the animation completes; may be absent.</summary>
    [Authored(Optional = true)] public WiredEvent? onComplete;

    private Action? onCompleteCallback;
    private Action<UIAnimation>? onCompleteUIAnimParamCallback;
    private readonly OrderedSet<Tween> tweens = new();

    /// <summary>True while a tween of this animation is running.</summary>
    public bool IsPlayingAnimation => tweens.Count > 0;

    /// <summary>Starts the animation; returns the animation started (normally this one), or null when nothing started.</summary>
    public abstract UIAnimation? PlayAnimation();

    /// <summary>For wired listeners, which take operations without a result.</summary>
    public void PlayAnimationNoReturn() => PlayAnimation();

    /// <summary>Puts the animated element back into its captured initial state.</summary>
    public virtual void ResetState() { }

    /// <summary>Stops every running tween of the animation; reports completion only when asked and only if it was playing.</summary>
    public void CancelAnimation(bool callOnComplete)
    {
        if (!IsPlayingAnimation) return;
        var running = tweens.ToArray();
        var service = World.Tweens;
        foreach (var tween in running) service.Cancel(tween.Id);
        tweens.Clear();
        if (callOnComplete) NotifyComplete();
    }

    /// <summary>Replaces the code listeners without arguments (null clears them).</summary>
    public UIAnimation SetOnComplete(Action? callback)
    {
        onCompleteCallback = callback;
        return this;
    }

    /// <summary>Replaces the code listeners that receive the animation (null clears them).</summary>
    public UIAnimation SetOnComplete(Action<UIAnimation>? callback)
    {
        onCompleteUIAnimParamCallback = callback;
        return this;
    }

    public UIAnimation AddOnComplete(Action callback)
    {
        onCompleteCallback += callback;
        return this;
    }

    public UIAnimation AddOnComplete(Action<UIAnimation> callback)
    {
        onCompleteUIAnimParamCallback += callback;
        return this;
    }

    /// <summary>Removes the most recently added equal listener; nothing when there is none.</summary>
    public UIAnimation RemoveOnComplete(Action callback)
    {
        onCompleteCallback -= callback;
        return this;
    }

    public UIAnimation RemoveOnComplete(Action<UIAnimation> callback)
    {
        onCompleteUIAnimParamCallback -= callback;
        return this;
    }

    /// <summary>
    /// Registers a tween the caller has just started. Its completion listener goes after the
    /// callables already on the tween, so a chain that starts its next tween from there stays
    /// playing until its last tween is done.
    /// </summary>
    public void AddTween(Tween tween)
    {
        tween.AddOnComplete(() => OnTweenCompleted(tween));
        tween.HasOnComplete = true;
        tweens.Add(tween);
    }

    private void OnTweenCompleted(Tween tween)
    {
        tweens.Remove(tween);
        if (tweens.Count > 0) return;
        NotifyComplete();
    }

    private void NotifyComplete()
    {
        onCompleteCallback?.Invoke();
        onCompleteUIAnimParamCallback?.Invoke(this);
        onComplete?.Invoke();
    }
}
