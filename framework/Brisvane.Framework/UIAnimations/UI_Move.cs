/*
 * Tweens the scene object to the world position moveVal and back; HandleCreate records the X and Y
 * that ResetState restores, so it must run before a reset unless a custom start is authored.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>Moves the object to a world position and back (always ping-pong).</summary>
public class UI_Move : UIAnimation
{
    [Authored] public float tweenDuration = 1f;
    [Authored] public Vector3 moveVal = new(0f, -1f, 0f);
    [Authored] public Ease tweenType = Ease.Spring;
    [Authored] public int loopCount = 1;
    [Authored] public float delay;
    [Authored] public bool useCustomInitialPosition;
    [Authored] public Vector2 initialPosition;

    public override void HandleCreate()
    {
        if (useCustomInitialPosition) return;
        var p = Transform.Position;
        initialPosition = new Vector2(p.X, p.Y);
    }

    public override UIAnimation? PlayAnimation()
    {
        return Play(Tweens.Move(SceneObject, moveVal, tweenDuration), tweenType, loopCount, pingPong: true, delay); // always forth and back
    }

    /// <summary>
    /// Z is not recorded, so a reset puts it at 0: an object created at (2, 3, 5) returns to (2, 3,
    /// 0).
    /// </summary>
    public override void ResetState() => Transform.Position = new Vector3(initialPosition.X, initialPosition.Y, 0f);
}
