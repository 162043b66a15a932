namespace Brisvane.Engine;

/// <summary>
/// The publisher's analytics kit, as the game sees it: three fire-and-forget reports.
/// </summary>
public interface IAnalyticsKit
{
    /// <summary>A level has started; the level number may be absent.</summary>
    void ReportLevelStart(string? levelNumber);

    /// <summary>A level has ended, won (completed) or lost.</summary>
    void ReportLevelEnd(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? extraProperties);

    /// <summary>A level has ended, without a level number.</summary>
    void ReportLevelEnd(bool completed, float score, IReadOnlyDictionary<string, object>? extraProperties);
}
