using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// A marker on the ranking bar standing for one threshold: placed along its parent's rectangle
/// and playing its animation when the threshold is reached. Its own transform and its parent's
/// must both be UI rectangles, anchored and pivoted at the centre of the bar's area.
/// </summary>
public class LevelRankingBarElementUI : Behaviour
{
    private const string RatioOutOfRangeMessage = "Provided ratio must be between 0 and 1.";

    [Authored] public UIAnimationGroup? getAnimation;

    /// <summary>Places the marker so that ratio 0 and 1 put it flush with its parent's ends; a ratio outside 0..1 is reported and used as it is.</summary>
    public void SetPositionAtRatio(float ratio)
    {
        Debug.Assert(ratio >= 0f && ratio <= 1f, RatioOutOfRangeMessage, this);
        var own = SceneObject.RectTransform;
        var parent = Transform.Parent as RectTransform;
        if (own is null || parent is null)
        {
            Debug.LogError($"{nameof(LevelRankingBarElementUI)} on {Name} needs a UI rectangle under a UI rectangle; the marker was not placed.", this);
            return;
        }
        float span = parent.Width - own.Width;
        own.AnchoredPosition = new Vector2(MathUtil.LerpUnclamped(0f, span, ratio - 0.5f), 0f);
    }

    public void PlayGetAnimation()
    {
        if (getAnimation.IsPresent()) getAnimation.PlayAnimation();
    }

    /// <summary>Cancels the animation, running its completion listeners, then puts it back in its initial state.</summary>
    public void ResetState()
    {
        if (!getAnimation.IsPresent()) return;
        getAnimation.CancelAnimation(true);
        getAnimation.ResetState();
    }
}
