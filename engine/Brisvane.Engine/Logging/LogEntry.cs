namespace Brisvane.Engine;

/// <summary>
/// One line of the log: its severity, its text and the object it points at, if any. As text, what
/// came from outside stays on the entry's line (<see cref="Log.Safe(string)"/>): only an exception's trace
/// keeps its lines, each indented under the entry.
/// </summary>
public readonly record struct LogEntry(LogSeverity Severity, string Message, object? Context)
{
    public override string ToString()
    {
        string where = Context switch
        {
            null => "",
            SceneObject o => $" (on {o.Name})",
            Component c => $" (on {c.SceneObject?.Name}/{c.GetType().Name})",
            Asset a => $" (asset {a.Name})",
            _ => $" ({Context})",
        };
        return $"[{Severity}] {Log.Safe(Message, keepLines: Severity == LogSeverity.Exception)}{Log.Safe(where)}";
    }
}
