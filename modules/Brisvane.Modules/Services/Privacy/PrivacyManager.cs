using Brisvane.Framework;

namespace Brisvane.Privacy;

/// <summary>
/// Announces the player's privacy status once per run: first with the status, then without
/// arguments. A concrete manager for a consent provider finds the status out and hands it to
/// <see cref="OnPrivacyStatusInitialized"/>. A subscription that comes after its announcement is
/// refused with an error: late callers read the flags and act at once instead.
/// </summary>
public abstract class PrivacyManager : PersistentManager
{
    private const string LateStatusSubscriptionMessage =
        "The OnPrivacyStatusInitialized event has already been called and won't be called again. You can initialize your stuff right away instead of subing to this event.";

    private const string LatePostSubscriptionMessage =
        "The OnPostPrivacyStatusInitialized event has already been called and won't be called again. You can initialize your stuff right away instead of subing to this event.";

    private event Action<ClientPrivacyStatus>? onPrivacyStatusInitialized;
    private event Action? onPostPrivacyStatusInitialized;
    private bool hasBeenInitialized;
    private bool hasBeenPostInitialized;

    /// <summary>The status announcement; a subscription after it has been raised is refused.</summary>
    public event Action<ClientPrivacyStatus> OnPrivacyStatusInitializedEvent
    {
        add
        {
            if (hasBeenInitialized)
            {
                Debug.LogError(LateStatusSubscriptionMessage);
                return;
            }
            onPrivacyStatusInitialized += value;
        }
        remove => onPrivacyStatusInitialized -= value;
    }

    /// <summary>The announcement that follows the status; a subscription after it has been raised is refused.</summary>
    public event Action OnPostPrivacyStatusInitializedEvent
    {
        add
        {
            if (hasBeenPostInitialized)
            {
                Debug.LogError(LatePostSubscriptionMessage);
                return;
            }
            onPostPrivacyStatusInitialized += value;
        }
        remove => onPostPrivacyStatusInitialized -= value;
    }

    public bool HasBeenInitialized => hasBeenInitialized;

    public bool HasBeenPostInitialized => hasBeenPostInitialized;

    /// <summary>
    /// Raises the status announcement, then the following one. The first flag is already set
    /// while the status listeners run; the following announcement includes listeners they added.
    /// </summary>
    protected void OnPrivacyStatusInitialized(ClientPrivacyStatus clientPrivacyStatus)
    {
        var statusListeners = onPrivacyStatusInitialized;
        hasBeenInitialized = true;
        statusListeners?.Invoke(clientPrivacyStatus);

        var postListeners = onPostPrivacyStatusInitialized;
        hasBeenPostInitialized = true;
        postListeners?.Invoke();
    }
}
