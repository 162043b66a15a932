/*
 * Carries one level report as an immutable record compared by value, with Kind deciding how it
 * reads.
 */
namespace Brisvane.Engine;

/// <summary>One report as a kit received it.</summary>
public sealed record AnalyticsReport(string Kind, string? LevelNumber, bool? Completed, float? Score)
{
    public const string LevelStart = "level_start";
    public const string LevelEnd = "level_end";

    public bool IsStart => Kind == LevelStart;

    public bool IsEnd => Kind == LevelEnd;

    /// <summary>
    /// Any Kind but level_start prints in the end form.
    /// </summary>
    public override string ToString() => IsStart
        ? $"start level={LevelNumber ?? "-"}"
        : $"end level={LevelNumber ?? "-"} completed={Completed} score={Score}";
}
