using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// Base of the tween-driven UI animations. A kind starts its tweens, hands each to
/// <see cref="AddTween"/> and returns itself; the animation reports completion once every tween
/// it started has finished, and can be cancelled with or without that report.
/// </summary>
public abstract class UIAnimation : UIAnimationListeners<UIAnimation>
{
    // The tweens playing, in the order they were registered, each with the listeners that report
    // back to this animation. A link is reused once its tween has left, and the tween's handle
    // goes back to the tween service when it stops, so replaying an animation allocates nothing.
    private readonly List<TweenLink> playing = new(4);
    private readonly Stack<TweenLink> spareLinks = new(4);
    private readonly List<int> cancelScratch = new(4);

    // Most kinds play one tween at a time: its link is made with the animation, not on its first play.
    protected UIAnimation() => spareLinks.Push(new TweenLink(this));

    /// <summary>True while a tween of this animation is running.</summary>
    public bool IsPlayingAnimation => playing.Count > 0;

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
        // By id: a handle may already serve another tween if this one was stopped by someone else.
        var ids = cancelScratch;
        ids.Clear();
        foreach (var link in playing) ids.Add(link.Id);
        foreach (var link in playing) Release(link);
        playing.Clear();
        var service = World.Tweens;
        foreach (int id in ids) service.Cancel(id);
        ids.Clear();
        if (callOnComplete) NotifyComplete();
    }

    /// <summary>
    /// Registers a tween the caller has just started. Its completion listener goes after the
    /// callables already on the tween, so a chain that starts its next tween from there stays
    /// playing until its last tween is done. The animation owns the handle from here: it goes
    /// back to the tween service once the tween stops, so the caller keeps no reference to it.
    /// </summary>
    public void AddTween(Tween tween)
    {
        if (!spareLinks.TryPop(out var link)) link = new TweenLink(this);
        link.Tween = tween;
        link.Id = tween.Id;
        tween.AddOnComplete(link.Completed);
        tween.HasOnComplete = true;
        tween.AddOnOwnerDestroyed(link.OwnerDestroyed);
        tween.ReturnWhenStopped();
        playing.Add(link);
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

    private void OnTweenCompleted(TweenLink link)
    {
        Leave(link);
        if (playing.Count > 0) return;
        NotifyComplete();
    }

    // What it moved is gone, so it can never finish: it ends as a cancel that reports completion
    // would end it, and a group waiting on it completes.
    private void OnTweenOwnerDestroyed(TweenLink link)
    {
        if (!Leave(link)) return;
        if (playing.Count == 0) NotifyComplete();
        else CancelAnimation(callOnComplete: true);
    }

    private bool Leave(TweenLink link)
    {
        int at = playing.IndexOf(link);
        if (at < 0) return false;
        playing.RemoveAt(at);
        Release(link);
        return true;
    }

    private void Release(TweenLink link)
    {
        link.Tween = null;
        link.Id = 0;
        spareLinks.Push(link);
    }

    /// <summary>One registered tween and the listeners (made once per link) that report it to the animation.</summary>
    private sealed class TweenLink
    {
        public Tween? Tween;
        public int Id;
        public readonly Action Completed;
        public readonly Action OwnerDestroyed;

        public TweenLink(UIAnimation animation)
        {
            Completed = () => animation.OnTweenCompleted(this);
            OwnerDestroyed = () => animation.OnTweenOwnerDestroyed(this);
        }
    }
}
