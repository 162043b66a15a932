/*
 * Tweens the world rotation to rotationVal, with a return leg only when usePingPong is set;
 * HandleCreate stores the Euler angles that ResetState converts back into a rotation.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;

/// <summary>Turns the object's world rotation to Euler angles.</summary>
public class UI_Rotate : UIAnimation
{
    [Authored] public float tweenDuration = 1f;
    [Authored] public Vector3 rotationVal = new(0f, 1f, 0f);
    [Authored] public Ease tweenType = Ease.Spring;
    [Authored] public int loopCount = 1;
    [Authored] public bool usePingPong;
    [Authored] public bool useCustomInitialRotation;
    [Authored] public Vector3 initialRotation;

    public override void HandleCreate()
    {
        // Reads the rotation before any play changes it; an authored initialRotation is left as it
        // is.
        if (!useCustomInitialRotation) initialRotation = Transform.EulerAngles;
    }

    public override UIAnimation? PlayAnimation()
    {
        return Play(Tweens.Rotate(SceneObject, rotationVal, tweenDuration), tweenType, loopCount, usePingPong);
    }

    public override void ResetState() => Transform.Rotation = MathUtil.FromEuler(initialRotation);
}
