/*
 * Tweens a rectangle's anchored position to moveVal and can put it back at a stored starting
 * point. HandleCreate captures that point unless a custom one is set, and only ResetState applies
 * it, so a replay from the start needs ResetState before PlayAnimation, the order AnimatedUIPanel
 * uses.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>Moves the element's rectangle to an anchored position.</summary>
public class UI_LocalMove : UIAnimation
{
    [Authored] public float TweenDuration = 1f;
    [Authored] public Vector3 moveVal = new(0f, -1f, 0f);
    [Authored] public Ease TweenType = Ease.OutSine;
    [Authored] public int loopCount;
    [Authored] public bool usePingPong;
    [Authored] public float delay;
    [Authored] public bool useCustomInitialPosition;
    [Authored] public Vector2 initialPosition;

    public override void HandleCreate()
    {
        var rect = SceneObject.RectTransform;
        if (!useCustomInitialPosition && rect is not null)
        {
            var p = rect.AnchoredPosition3D;
            initialPosition = new Vector2(p.X, p.Y);
        }
    }

    public override UIAnimation? PlayAnimation()
    {
        var rect = SceneObject.RectTransform;
        if (rect is null)
        {
            Debug.LogError($"{nameof(UI_LocalMove)} on {Name} needs a UI element (a rectangle transform); nothing was played.", this);
            // Null tells a group that nothing started, so it does not wait for a completion that
            // would never come.
            return null;
        }
        return Play(Tweens.MoveAnchored(rect, moveVal, TweenDuration), TweenType, loopCount, usePingPong, delay);
    }

    public override void ResetState()
    {
        var rect = SceneObject.RectTransform;
        // Only X and Y are stored, so a reset also puts the depth at 0.
        if (rect is not null) rect.AnchoredPosition3D = new Vector3(initialPosition.X, initialPosition.Y, 0f);
    }
}
