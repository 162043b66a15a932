using Brisvane.Engine;
using Brisvane.Framework;

namespace Slingclimb.Feedback;

/// <summary>Plays an animation group for as long as its object is shown (the tutorial hand).</summary>
public sealed class HintAnimator : Behaviour
{
    [Authored] public UIAnimationGroup? group;

    public override void HandleEnable()
    {
        if (group is null) return;
        group.ResetState();
        group.PlayAnimation();
    }

    public override void HandleDisable()
    {
        if (group is not null && group.IsPlayingAnimation) group.CancelAnimation(false);
    }
}
