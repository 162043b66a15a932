namespace Brisvane.Engine;

/// <summary>Somewhere log entries go.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
