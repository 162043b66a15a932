using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Feedback;

/// <summary>
/// Floats a pooled UI popup up and fades it each time it is handed out. The rise starts on the
/// next frame: the pool activates the popup before it moves it to where it is shown, so the
/// height to rise from is only known then.
/// </summary>
public sealed class PopupRise : Behaviour
{
    [Authored] public TextLabel? label;
    [Authored] public float rise = 140f;
    [Authored] public float duration = 0.85f;

    private readonly Action startRise;
    private readonly Action<Color> fade;

    public PopupRise()
    {
        startRise = StartRise;
        fade = c => { if (label is not null) label.Color = c; };
    }

    public override void HandleEnable()
    {
        Transform.LocalScale = new Vector3(0.6f);
        if (label is not null) label.Color = label.Color.WithAlpha(1f);
        Tweens.DelayedCall(SceneObject, 0f, startRise).ReturnWhenStopped();
    }

    // Back in its pool (or made ahead and put straight back): nothing of an earlier rise carries on.
    public override void HandleDisable() => Tweens.CancelAllFor(SceneObject);

    // None of the handles is kept: they go back to the tween service when they stop, so a popup
    // shown again and again costs nothing.
    private void StartRise()
    {
        Tweens.MoveLocalY(SceneObject, Transform.LocalPosition.Y + rise, duration).SetEase(Ease.OutCubic).ReturnWhenStopped();
        if (label is not null)
        {
            var c = label.Color;
            Tweens.Value(SceneObject, c.WithAlpha(1f), c.WithAlpha(0f), duration, fade).SetEase(Ease.InQuad).ReturnWhenStopped();
        }
        Tweens.ScaleLocal(SceneObject, Vector3.One, 0.25f).SetEase(Ease.OutBack).ReturnWhenStopped();
    }
}
