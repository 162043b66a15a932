namespace Brisvane.Engine;

/// <summary>Keeps every entry in memory, for tests and for tools that inspect what was said.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(in LogEntry entry) => entries.Add(entry);

    public void Clear() => entries.Clear();

    public bool Contains(LogSeverity severity, string fragment)
    {
        foreach (var e in entries)
            if (e.Severity == severity && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(LogSeverity severity)
    {
        int n = 0;
        foreach (var e in entries) if (e.Severity == severity) n++;
        return n;
    }

    public IEnumerable<LogEntry> Where(LogSeverity severity) => entries.Where(e => e.Severity == severity);
}
