using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>Snaps the object to one rectangle's position and moves it to another's.</summary>
public class UI_MoveFromTo : UIAnimation
{
    [Authored] public RectTransform? rectFrom;
    [Authored] public RectTransform? rectTo;
    [Authored] public float tweenDuration = 0.5f;
    [Authored] public Ease tweenType = Ease.Spring;
    [Authored] public int loopCount;
    [Authored] public float delay;

    public override UIAnimation? PlayAnimation()
    {
        if (!rectFrom.IsPresent() || !rectTo.IsPresent())
        {
            Debug.LogError($"{nameof(UI_MoveFromTo)} on {Name} needs both rectFrom and rectTo; nothing was played.", this);
            return null;
        }
        // The snap happens now, not after the delay.
        Transform.Position = rectFrom.Position;
        return Play(Tweens.Move(SceneObject, rectTo.Position, tweenDuration), tweenType, loopCount, delay: delay);
    }

    public override void ResetState()
    {
        if (rectFrom.IsPresent()) Transform.Position = rectFrom.Position;
    }
}
