using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// Plays a fixed list of UI animations together and reports completion once every member it
/// started has completed.
/// </summary>
public class UIAnimationGroup : UIAnimationListeners<UIAnimationGroup>
{
    [Authored] public UIAnimation[] animations = Array.Empty<UIAnimation>();

    /// <summary>Wired listeners, run after the group has reset its members; may be absent.</summary>
    [Authored(Optional = true)] public WiredEvent? onResetState;

    private readonly OrderedSet<UIAnimation> playingAnimations = new(4);
    // The members being cancelled, copied here (a member's report changes the set while they are walked).
    private readonly List<UIAnimation> cancelScratch = new(4);
    private readonly Action<UIAnimation> memberCompleted;
    private bool cancelling;

    public UIAnimationGroup() => memberCompleted = OnAnimationCompleted;

    /// <summary>True while a member started by this group has not reported completion.</summary>
    public bool IsPlayingAnimation => playingAnimations.Count > 0;

    /// <summary>Plays every member in order and tracks those that started.</summary>
    public UIAnimationGroup PlayAnimation()
    {
        foreach (var animation in animations)
        {
            if (animation is null) continue; // an empty slot plays nothing
            var started = animation.PlayAnimation();
            if (!started.IsPresent()) continue;
            started.SetOnComplete(memberCompleted);
            playingAnimations.Add(started);
        }
        return this;
    }

    /// <summary>For wired listeners, which take operations without a result.</summary>
    public void PlayAnimationNoReturn() => PlayAnimation();

    /// <summary>
    /// Cancels the tracked members with the same flag. With <paramref name="callOnComplete"/> the
    /// group's listeners run once, after every member has been cancelled.
    /// </summary>
    public void CancelAnimation(bool callOnComplete)
    {
        if (!IsPlayingAnimation) return;
        // A nested cancel (from a member's report) takes its own copy.
        var members = cancelling ? new List<UIAnimation>(playingAnimations.Count) : cancelScratch;
        for (int i = 0; i < playingAnimations.Count; i++) members.Add(playingAnimations[i]);
        bool wasCancelling = cancelling;
        cancelling = true;
        try
        {
            foreach (var member in members) member.CancelAnimation(callOnComplete);
        }
        finally
        {
            cancelling = wasCancelling;
            members.Clear();
        }
        playingAnimations.Clear();
        if (callOnComplete) NotifyComplete();
    }

    /// <summary>Resets every member in order, playing or not, then raises <see cref="onResetState"/>.</summary>
    public void ResetState()
    {
        foreach (var animation in animations) animation?.ResetState();
        onResetState?.Invoke();
    }

    private void OnAnimationCompleted(UIAnimation animation)
    {
        playingAnimations.Remove(animation);
        // While the group cancels, its own cancel reports (once) after the members.
        if (cancelling || playingAnimations.Count > 0) return;
        NotifyComplete();
    }
}
