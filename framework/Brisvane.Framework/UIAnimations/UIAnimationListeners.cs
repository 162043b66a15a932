using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// The completion listeners a single animation and a group share: the wired event, the code
/// listeners without arguments and those that receive the animation, notified in that order
/// (code listeners first, the wired event last).
/// </summary>
public abstract class UIAnimationListeners<TSelf> : Behaviour where TSelf : UIAnimationListeners<TSelf>
{
    /// <summary>Wired listeners, run last on completion; may be absent.</summary>
    [Authored(Optional = true)] public WiredEvent? onComplete;

    private Action? onCompleteCallback;
    private Action<TSelf>? onCompleteUIAnimParamCallback;

    private TSelf Self => (TSelf)this;

    /// <summary>Replaces the code listeners without arguments (null clears them).</summary>
    public TSelf SetOnComplete(Action? callback)
    {
        onCompleteCallback = callback;
        return Self;
    }

    /// <summary>Replaces the code listeners that receive the animation (null clears them).</summary>
    public TSelf SetOnComplete(Action<TSelf>? callback)
    {
        onCompleteUIAnimParamCallback = callback;
        return Self;
    }

    public TSelf AddOnComplete(Action callback)
    {
        onCompleteCallback += callback;
        return Self;
    }

    public TSelf AddOnComplete(Action<TSelf> callback)
    {
        onCompleteUIAnimParamCallback += callback;
        return Self;
    }

    /// <summary>Removes the most recently added equal listener; nothing when there is none.</summary>
    public TSelf RemoveOnComplete(Action callback)
    {
        onCompleteCallback -= callback;
        return Self;
    }

    public TSelf RemoveOnComplete(Action<TSelf> callback)
    {
        onCompleteUIAnimParamCallback -= callback;
        return Self;
    }

    protected void NotifyComplete()
    {
        onCompleteCallback?.Invoke();
        onCompleteUIAnimParamCallback?.Invoke(Self);
        onComplete?.Invoke();
    }
}
