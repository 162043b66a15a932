/*
 * Runs the boot screen as a chain of tweens started on creation, each step launched by the
 * completion of the one before: fade in, wait, fade out, load the next scene. Both fades push
 * their colour through one shared callback to every logo, while a separate zoom runs alongside and
 * nothing waits for it.
 */
using System.Numerics;
using Brisvane.Engine;

/// <summary>
/// The boot screen: the logos fade in, hold, fade out while slowly zooming, then the next scene
/// is loaded directly by its build index.
/// </summary>
public class BootSceneGameflow : Behaviour
{
    [Authored] public Image[] logos = Array.Empty<Image>();

    // Fade in-out
    [Authored] public float fadeInTime = 0.5f;
    [Authored] public Ease fadeInTweenType = Ease.InOutSine;
    [Authored] public float delayBeforeFadeOut = 1f;
    [Authored] public float fadeOutTime = 0.5f;
    [Authored] public Ease fadeOutTweenType = Ease.InOutSine;

    // Zoom
    [Authored] public float scaleMultiplier = 1.25f;
    [Authored] public Ease zoomTweenType = Ease.Spring;

    // Scene
    [Authored] public int nextSceneIndex;

    public override void HandleCreate() => FadeIn();

    private void FadeIn()
    {
        Tweens.Value(SceneObject, new Color(0, 0, 0, 0), new Color(1, 1, 1, 1), fadeInTime, UpdateColor)
            .SetEase(fadeInTweenType)
            .SetOnComplete(FadeOutAfterDelay);
        // The zoom spans both fades and the hold, 0.5 + 1 + 0.5 = 2 seconds by default; a step
        // added to the chain must be added here too.
        float total = fadeInTime + delayBeforeFadeOut + fadeOutTime;
        foreach (var logo in logos)
        {
            if (logo is null) continue;
            Vector3 target = logo.Transform.LossyScale * scaleMultiplier;
            Tweens.ScaleLocal(logo.SceneObject, target, total).SetEase(zoomTweenType);
        }
    }

    private void FadeOutAfterDelay() => Tweens.DelayedCall(SceneObject, delayBeforeFadeOut, FadeOut);

    /// <summary>
    /// Leaving the boot screen hangs on this tween's completion, not on the logos, so an empty logo
    /// array still reaches the next scene.
    /// </summary>
    private void FadeOut() =>
        Tweens.Value(SceneObject, new Color(1, 1, 1, 1), new Color(0, 0, 0, 0), fadeOutTime, UpdateColor)
            .SetEase(fadeOutTweenType)
            .SetOnComplete(GoToNextScene);

    /// <summary>
    /// Overwrites all four channels, so a logo's authored tint is lost.
    /// </summary>
    private void UpdateColor(Color newColor)
    {
        foreach (var logo in logos)
            if (logo is not null) logo.Color = newColor;
    }

    private void GoToNextScene() => World.Scenes.LoadScene(nextSceneIndex);
}
