using System.Globalization;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Brisvane.Privacy;

namespace Brisvane.Analytics;

/// <summary>
/// The ready analytics manager: sends level starts and level ends to the analytics kit the host
/// installed in the world (<see cref="World.Analytics"/>), with the level's index as its number.
/// Nothing is sent before the privacy status is known, nor while the player's answer to a
/// <see cref="PlayerConsentPrivacyManager"/> says no. A kit that throws is logged (the first time
/// in full, then counted) and the game goes on.
/// </summary>
public class KitAnalyticsManager : AnalyticsManager
{
    private bool initialized;
    private bool reportedNoKit;
    private int kitFailures;

    /// <summary>The status is known; reports may go out from now on.</summary>
    public override void OnInitialized(ClientPrivacyStatus? clientPrivacyStatus) => initialized = true;

    public override void OnLevelLoaded(Level? level) { }

    public override void OnLevelStarted(Level? level)
    {
        var kit = Kit();
        if (kit is null) return;
        try
        {
            if (level is not null) kit.ReportLevelStart(GetLevelIndex(level).ToString(CultureInfo.InvariantCulture));
            else kit.ReportLevelStart(null);
        }
        catch (Exception ex) { KitFailed(ex); }
    }

    public override void OnLevelCompleted(Level? level, float score) => ReportEnd(level, score, completed: true);

    public override void OnLevelFailed(Level? level, float score) => ReportEnd(level, score, completed: false);

    /// <summary>
    /// Whether a report may go out now: the status has been announced and, with a manager that asks
    /// the player, the player said yes (and has not taken it back since).
    /// </summary>
    protected virtual bool MayReport =>
        initialized && (privacyMgr is not PlayerConsentPrivacyManager consent || consent.AnalyticsAllowed);

    private void ReportEnd(Level? level, float score, bool completed)
    {
        var kit = Kit();
        if (kit is null) return;
        try
        {
            if (level is not null) kit.ReportLevelEnd(completed, score, GetLevelIndex(level).ToString(CultureInfo.InvariantCulture), null);
            else kit.ReportLevelEnd(completed, score, null);
        }
        catch (Exception ex) { KitFailed(ex); }
    }

    // The reports are sent inside the state switch: a kit that throws must not stop the switch (and
    // the end panel with it).
    private void KitFailed(Exception ex)
    {
        if (kitFailures++ == 0) Debug.LogWarning($"The analytics kit failed on a report; the game goes on without it for that report. {ex}", this);
        else if ((kitFailures & (kitFailures - 1)) == 0) Debug.LogWarning($"The analytics kit has failed on {kitFailures} reports.", this);
    }

    private IAnalyticsKit? Kit()
    {
        if (!MayReport) return null;
        var kit = World.Analytics;
        if (kit is null && !reportedNoKit)
        {
            reportedNoKit = true;
            Debug.LogWarning("No analytics kit is installed; level reports are dropped.", this);
        }
        return kit;
    }
}
