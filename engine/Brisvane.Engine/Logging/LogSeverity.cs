namespace Brisvane.Engine;

/// <summary>How serious a log entry is.</summary>
public enum LogSeverity
{
    Info,
    Warning,
    Error,
    Assert,
    Exception,
}
