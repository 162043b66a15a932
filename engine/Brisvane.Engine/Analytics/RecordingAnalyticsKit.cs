/*
 * Stores reports in memory in call order: each Report method appends one AnalyticsReport to a
 * shared list, which Reports exposes and Clear empties.
 */
namespace Brisvane.Engine;

/// <summary>Keeps every report in order, for tests and tools.</summary>
public sealed class RecordingAnalyticsKit : IAnalyticsKit
{
    private readonly List<AnalyticsReport> reports = new();

    /// <summary>
    /// A live view, not a snapshot: later reports and Clear show through it.
    /// </summary>
    public IReadOnlyList<AnalyticsReport> Reports => reports;

    public void Clear() => reports.Clear();

    public void ReportLevelStart(string? levelNumber) =>
        reports.Add(new AnalyticsReport(AnalyticsReport.LevelStart, levelNumber, null, null));

    /// <summary>
    /// The extra properties are not kept.
    /// </summary>
    public void ReportLevelEnd(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? extraProperties) =>
        reports.Add(new AnalyticsReport(AnalyticsReport.LevelEnd, levelNumber, completed, score));

    public void ReportLevelEnd(bool completed, float score, IReadOnlyDictionary<string, object>? extraProperties) =>
        reports.Add(new AnalyticsReport(AnalyticsReport.LevelEnd, null, completed, score));
}
