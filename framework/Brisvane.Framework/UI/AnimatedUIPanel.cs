using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// A panel that replays its entrance animation group each time it is shown and cancels it when
/// hidden while it still plays. Without a group it only shows and hides.
/// </summary>
public class AnimatedUIPanel : UIPanel
{
    [Authored(Optional = true)] public UIAnimationGroup? animationGroup;

    public override void SetVisibility(bool isVisible)
    {
        base.SetVisibility(isVisible);
        if (animationGroup is null) return;
        if (isVisible)
        {
            animationGroup.ResetState();
            animationGroup.PlayAnimation();
        }
        else if (animationGroup.IsPlayingAnimation)
        {
            animationGroup.CancelAnimation(false);
        }
    }
}
