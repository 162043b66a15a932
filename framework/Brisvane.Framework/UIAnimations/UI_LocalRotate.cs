/*
 * Tweens an element's local rotation to rotationVal, while the starting rotation is captured at
 * creation and restored by ResetState in world space.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>Turns the element's local rotation to Euler angles; captures and restores its world rotation.</summary>
public class UI_LocalRotate : UIAnimation
{
    [Authored] public float TweenDuration = 1f;
    [Authored] public Vector3 rotationVal = new(0f, -1f, 0f);
    [Authored] public Ease TweenType = Ease.Spring;
    [Authored] public int loopCount;
    [Authored] public bool usePingPong;
    [Authored] public float delay;
    [Authored] public bool useCustomInitialRotation;
    /// <summary>
    /// World Euler angles, unlike rotationVal, which is relative to the parent: under a parent
    /// turned 30 degrees about Z, an element with no local rotation is captured as 30, not 0.
    /// </summary>
    [Authored] public Vector3 initialRotation;

    public override void HandleCreate()
    {
        if (!useCustomInitialRotation) initialRotation = Transform.EulerAngles;
    }

    public override UIAnimation? PlayAnimation()
    {
        return Play(Tweens.RotateLocal(SceneObject, rotationVal, TweenDuration), TweenType, loopCount, usePingPong, delay);
    }

    public override void ResetState() => Transform.Rotation = MathUtil.FromEuler(initialRotation);
}
