using Brisvane.Framework;

namespace Brisvane.Advertisement;

/// <summary>
/// The contract through which the game would load and show an advertisement and learn what
/// became of it. A concrete manager for an advertising provider implements loading and showing
/// and calls the raisers as the provider reports progress.
/// </summary>
public abstract class AdvertisementManager : PersistentManager
{
    public event Action? onAdLoaded;
    public event Action? onAdLoadFailed;
    public event Action? onAdClicked;
    public event Action? onAdDisplayed;
    public event Action? onAdDisplayFailed;
    public event Action? onAdHidden;

    /// <summary>Whether an advertisement is loaded and can be shown.</summary>
    public virtual bool IsAdReady => false;

    /// <summary>Starts loading an advertisement.</summary>
    public abstract void LoadAd();

    /// <summary>Shows the loaded advertisement; true when one shows.</summary>
    public abstract bool ShowAd();

    protected virtual void OnAdLoaded() => onAdLoaded?.Invoke();

    protected virtual void OnAdLoadFailed() => onAdLoadFailed?.Invoke();

    protected virtual void OnAdClicked() => onAdClicked?.Invoke();

    protected virtual void OnAdDisplayed() => onAdDisplayed?.Invoke();

    protected virtual void OnAdDisplayFailed() => onAdDisplayFailed?.Invoke();

    protected virtual void OnAdHidden() => onAdHidden?.Invoke();
}
