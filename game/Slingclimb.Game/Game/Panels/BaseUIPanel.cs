using Brisvane.Engine;
using Brisvane.Framework;

/// <summary>A panel that replays its entrance animation group each time it is shown and cancels it when hidden.</summary>
public class BaseUIPanel : UIPanel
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
