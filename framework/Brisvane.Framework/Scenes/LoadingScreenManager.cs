using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// An optional persistent manager that covers the screen with a full-screen image while a scene
/// loads: it fades the image in, reports when the screen is covered, fades it out and reports
/// when the screen is clear. Fades run in real time, so a paused game still loads.
/// </summary>
public class LoadingScreenManager : PersistentManager
{
    [Authored] public float backgroundFadeInDuration = 1f;
    [Authored] public float backgroundFadeOutDuration = 1f;

    protected Image? background;

    /// <summary>Raised when a fade-in has completed.</summary>
    public event Action? onDisplayed;

    /// <summary>Raised when a fade-out has completed.</summary>
    public event Action? onHidden;

    /// <summary>The covering image, found at creation.</summary>
    public Image? Background => background;

    public override void HandleCreate()
    {
        background = GetComponentInChildren<Image>(includeInactive: true);
        Debug.Assert(background is not null, "The loading screen needs a UI image on its object or below it", this);
        if (background is null) return;
        background.Enabled = false;
        UpdateBackgroundAlpha(0f);
    }

    /// <summary>Starts the fade-in; <see cref="onDisplayed"/> follows when it completes.</summary>
    public virtual void Show()
    {
        if (!background.IsPresent())
        {
            // Nothing can be shown; report at once so that a load waiting for the screen still goes on.
            onDisplayed?.Invoke();
            return;
        }
        background.Enabled = true;
        Tweens.Value(SceneObject, background.Color.A, 1f, backgroundFadeInDuration, UpdateBackgroundAlpha)
            .SetUnscaledTime()
            .SetOnComplete(RaiseDisplayed);
    }

    /// <summary>Starts the fade-out; the image is disabled and <see cref="onHidden"/> raised when it completes.</summary>
    public virtual void Hide()
    {
        if (!background.IsPresent())
        {
            onHidden?.Invoke();
            return;
        }
        Tweens.Value(SceneObject, background.Color.A, 0f, backgroundFadeOutDuration, UpdateBackgroundAlpha)
            .SetUnscaledTime()
            .SetOnComplete(FinishHide);
    }

    /// <summary>The load progress (0..1); this screen does not show it.</summary>
    public virtual void SetProgress(float progress) { }

    /// <summary>Keeps the background's red, green and blue and sets its alpha.</summary>
    public virtual void UpdateBackgroundAlpha(float newAlpha)
    {
        if (background is not null) background.Color = background.Color.WithAlpha(newAlpha);
    }

    private void RaiseDisplayed() => onDisplayed?.Invoke();

    private void FinishHide()
    {
        if (background is not null) background.Enabled = false;
        onHidden?.Invoke();
    }
}
