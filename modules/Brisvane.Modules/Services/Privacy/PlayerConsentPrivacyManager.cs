using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Privacy;

/// <summary>
/// The privacy manager of a game that asks the player itself. Its status is announced once the
/// player's answer is known: the game hands over the answer it saved (before or at start) or the
/// one given to its first-run question, with <see cref="SetConsent"/>; until then whatever waits
/// for the status (analytics) waits. The answer can change later, in the game's settings, and
/// <see cref="AnalyticsAllowed"/> follows it at once. With <see cref="consentDialogState"/> set to
/// <see cref="ConsentDialogState.DoesNotApply"/> nobody is asked and the status goes out at start.
/// </summary>
public class PlayerConsentPrivacyManager : PrivacyManager
{
    /// <summary>The country announced with the status (empty when the game does not know it).</summary>
    [Authored] public string countryCode = "";

    /// <summary>Whether the player is asked; the default asks.</summary>
    [Authored] public ConsentDialogState consentDialogState = ConsentDialogState.Applies;

    private bool? consent;
    private bool started;

    /// <summary>The player's answer: true yes, false no, null not given yet.</summary>
    public bool? Consent => consent;

    /// <summary>Whether the player still has to be asked before the status can be announced.</summary>
    public bool IsWaitingForAnswer => consentDialogState != ConsentDialogState.DoesNotApply && consent is null;

    /// <summary>Reports may be sent: nobody needs to be asked, or the player said yes.</summary>
    public bool AnalyticsAllowed => consentDialogState == ConsentDialogState.DoesNotApply || consent == true;

    /// <summary>Raised when the player's answer changes, with the new answer.</summary>
    public event Action<bool>? onConsentChanged;

    /// <summary>
    /// The player's answer. The first one announces the status (at start, if it comes before);
    /// a later change is raised through <see cref="onConsentChanged"/>.
    /// </summary>
    public void SetConsent(bool allowed)
    {
        bool changed = consent != allowed;
        consent = allowed;
        if (started && !HasBeenInitialized) Announce();
        if (changed) onConsentChanged?.Invoke(allowed);
    }

    // Not before start: the managers that wait for the status subscribe in their creation hooks.
    public override void HandleStart()
    {
        base.HandleStart();
        started = true;
        if (!IsWaitingForAnswer && !HasBeenInitialized) Announce();
    }

    private void Announce() => OnPrivacyStatusInitialized(new ClientPrivacyStatus(countryCode ?? "", consentDialogState));
}
