using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// Three tweens in a chain: rect1 travels to a destination, rect2 is bumped to a local position,
/// then rect1's image blends from red to a colour. Each leg starts from the previous one's
/// completion, so the animation completes once, after the colour leg.
/// </summary>
public class UI_MoveBump : UIAnimation
{
    [Authored] public RectTransform? rect1;
    [Authored] public RectTransform? rect2;
    [Authored] public RectTransform? toDestination;
    [Authored] public Color toColor = Color.Blue;
    [Authored] public float tweenDuration = 0.5f;
    [Authored] public Vector3 moveVal = new(0f, -1f, 0f);
    [Authored] public Ease tweenType = Ease.Spring;
    [Authored] public int loopCount;
    [Authored] public float delay;
    [Authored] public bool useCustomInitialPosition;
    [Authored] public Vector2 initialPosition;
    [Authored] public RectTransform? rectFromOrigin;

    private Image? rect1Image;

    // The callables are made once: a method group would make a new one on every play.
    private readonly Action secondTween, thirdTween;
    private readonly Action<Color> updateColor;

    public UI_MoveBump()
    {
        secondTween = SecondTween;
        thirdTween = ThirdTween;
        updateColor = UpdateColor;
    }

    public override void HandleCreate() { }

    public override UIAnimation? PlayAnimation()
    {
        if (!rect1.IsPresent() || !rect2.IsPresent() || !toDestination.IsPresent())
        {
            Debug.LogError($"{nameof(UI_MoveBump)} on {Name} needs rect1, rect2 and toDestination; nothing was played.", this);
            return null;
        }
        var tween = Tweens.Move(rect1.SceneObject, toDestination.Position, tweenDuration)
            .SetDelay(delay)
            .SetEase(tweenType)
            .SetRepeat(loopCount)
            .SetOnComplete(secondTween);
        AddTween(tween);
        return this;
    }

    public override void ResetState()
    {
        if (!rectFromOrigin.IsPresent()) return;
        var origin = rectFromOrigin.Position;
        if (rect1.IsPresent()) rect1.Position = origin;
        Transform.Position = origin;
    }

    private void SecondTween()
    {
        if (!rect2.IsPresent()) return;
        var tween = Tweens.MoveLocal(rect2.SceneObject, moveVal, tweenDuration)
            .SetDelay(delay)
            .SetEase(tweenType)
            .SetRepeat(loopCount)
            .SetOnComplete(thirdTween);
        AddTween(tween);
    }

    private void ThirdTween()
    {
        if (!rect2.IsPresent()) return;
        var tween = Tweens.Value(rect2.SceneObject, Color.Red, toColor, tweenDuration, updateColor)
            .SetRepeat(loopCount)
            .SetEase(tweenType);
        AddTween(tween);
    }

    private void UpdateColor(Color color)
    {
        if (!rect1Image.IsPresent()) rect1Image = rect1.IsPresent() ? rect1.SceneObject.GetComponent<Image>() : null;
        // Runs every frame of the tween: the message is only made when there is something to report.
        if (rect1Image is not null) rect1Image.Color = color;
        else Debug.Assert(false, $"{nameof(UI_MoveBump)} on {Name} needs a UI image on rect1", this);
    }
}
