using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// Base of the tween-driven UI animations. A kind starts its tweens, hands each to
/// <see cref="AddTween"/> and returns itself; the animation reports completion once every tween
/// it started has finished, and can be cancelled with or without that report.
/// </summary>
public abstract class UIAnimation : UIAnimationListeners<UIAnimation>
{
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

    /// <summary>
    /// Registers a tween the caller has just started. Its completion listener goes after the
    /// callables already on the tween, so a chain that starts its next tween from there stays
    /// playing until its last tween is done.
    /// </summary>
    public void AddTween(Tween tween)
    {
        tween.AddOnComplete(() => OnTweenCompleted(tween));
        tween.HasOnComplete = true;
        tween.AddOnOwnerDestroyed(() => OnTweenOwnerDestroyed(tween));
        tweens.Add(tween);
    }

    /// <summary>
    /// Starts a tween of the simple kinds with their shared settings (ease, repeat count, ping-pong
    /// in place of the count, delay), registers it and returns this animation.
    /// </summary>
    protected UIAnimation Play(Tween tween, Ease ease, int loopCount, bool pingPong = false, float delay = 0f)
    {
        tween.SetDelay(delay).SetEase(ease).SetRepeat(loopCount);
        if (pingPong) tween.SetPingPong(loopCount);
        AddTween(tween);
        return this;
    }

    private void OnTweenCompleted(Tween tween)
    {
        tweens.Remove(tween);
        if (tweens.Count > 0) return;
        NotifyComplete();
    }

    // What it moved is gone, so it can never finish: it ends as a cancel that reports completion
    // would end it, and a group waiting on it completes.
    private void OnTweenOwnerDestroyed(Tween tween)
    {
        if (!tweens.Remove(tween)) return;
        if (tweens.Count == 0) NotifyComplete();
        else CancelAnimation(callOnComplete: true);
    }

}
