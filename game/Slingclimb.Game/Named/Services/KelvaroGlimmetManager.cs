using System.Globalization;
using Brisvane.Engine;
using Brisvane.Modules;
using Brisvane.Privacy;

namespace Brisvane.Analytics;

/// <summary>
/// The game's analytics manager: sends level starts and level ends to the publisher's analytics
/// kit (the kit the host installed in the world). The level number sent is the level's index.
/// </summary>
public class KelvaroGlimmetManager : AnalyticsManager
{
    private bool reportedNoKit;
    private int kitFailures;

    public override void OnInitialized(ClientPrivacyStatus? clientPrivacyStatus) { }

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
    // the end panel with it). The first failure is logged in full, later ones only counted.
    private void KitFailed(Exception ex)
    {
        if (kitFailures++ == 0) Brisvane.Debug.LogWarning($"The analytics kit failed on a report; the game goes on without it for that report. {ex}", this);
        else if ((kitFailures & (kitFailures - 1)) == 0) Brisvane.Debug.LogWarning($"The analytics kit has failed on {kitFailures} reports.", this);
    }

    private IAnalyticsKit? Kit()
    {
        var kit = World.Analytics;
        if (kit is null && !reportedNoKit)
        {
            reportedNoKit = true;
            Brisvane.Debug.LogWarning("No analytics kit is installed; level reports are dropped.", this);
        }
        return kit;
    }
}
