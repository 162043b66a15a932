namespace Brisvane.Engine;

/// <summary>Keeps every entry in memory, for tests and for tools that inspect what was said (thread-safe).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();
    private readonly Lock gate = new();

    /// <summary>A snapshot of the entries so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public void Write(in LogEntry entry)
    {
        lock (gate) entries.Add(entry);
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }

    public bool Contains(LogSeverity severity, string fragment)
    {
        lock (gate)
        {
            foreach (var e in entries)
                if (e.Severity == severity && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public int Count(LogSeverity severity)
    {
        int n = 0;
        lock (gate)
        {
            foreach (var e in entries) if (e.Severity == severity) n++;
        }
        return n;
    }

    public IEnumerable<LogEntry> Where(LogSeverity severity) => Entries.Where(e => e.Severity == severity);
}
