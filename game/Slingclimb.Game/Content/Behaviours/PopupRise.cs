/*
 * Starts three tweens from HandleEnable, for height, label alpha and scale, so the whole animation
 * replays on each enable.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Content;

/// <summary>Floats a pooled UI popup up and fades it each time it is handed out.</summary>
public sealed class PopupRise : Behaviour
{
    [Authored] public TextLabel? label;
    [Authored] public float rise = 140f;
    [Authored] public float duration = 0.85f;

    public override void HandleEnable()
    {
        var t = Transform;
        // The target is the current local height plus rise, so position the popup before enabling
        // it.
        Tweens.MoveLocalY(SceneObject, t.LocalPosition.Y + rise, duration).SetEase(Ease.OutCubic);
        if (label is not null)
        {
            var c = label.Color;
            // Starts at alpha 1 explicitly, since the last play left the label at 0.
            Tweens.Value(SceneObject, c.WithAlpha(1f), c.WithAlpha(0f), duration, v => label.Color = v).SetEase(Ease.InQuad);
        }
        t.LocalScale = new Vector3(0.6f);
        Tweens.ScaleLocal(SceneObject, Vector3.One, 0.25f).SetEase(Ease.OutBack);
    }
}
