namespace Brisvane.Engine;

/// <summary>Writes information to standard output and everything worse to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Entries below this severity are dropped.</summary>
    public LogSeverity MinimumSeverity { get; set; } = LogSeverity.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Severity < MinimumSeverity) return;
        if (entry.Severity == LogSeverity.Info) Console.Out.WriteLine(entry.ToString());
        else Console.Error.WriteLine(entry.ToString());
    }
}
