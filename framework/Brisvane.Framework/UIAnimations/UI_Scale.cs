/*
 * Tweens a UI element's local scale to one value, optionally back again, and ResetState restores
 * the scale that HandleCreate captured or that was authored.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>Scales the element's rectangle to a uniform scale.</summary>
public class UI_Scale : UIAnimation
{
    [Authored] public float tweenDuration = 1f;
    [Authored] public float scaleVal = 1.2f;
    [Authored] public Ease tweenType = Ease.Spring;
    [Authored] public bool usePingPong;
    [Authored] public int loopCount = 1;
    [Authored] public float delay;
    [Authored] public bool useCustomInitialScale;
    [Authored] public Vector3 initialScale = Vector3.One;

    public override void HandleCreate()
    {
        if (!useCustomInitialScale) initialScale = Transform.LocalScale;
    }

    public override UIAnimation? PlayAnimation()
    {
        var rect = SceneObject.RectTransform;
        // Without a rectangle transform no tween is made and the caller gets null.
        if (rect is null)
        {
            Debug.LogError($"{nameof(UI_Scale)} on {Name} needs a UI element (a rectangle transform); nothing was played.", this);
            return null;
        }
        // The single number fills all three axes, 1.2 becoming (1.2, 1.2, 1.2), so a non-uniform
        // starting scale loses its proportions.
        return Play(Tweens.ScaleLocal(rect.SceneObject, new Vector3(scaleVal), tweenDuration), tweenType, loopCount, usePingPong, delay);
    }

    public override void ResetState() => Transform.LocalScale = initialScale;
}
