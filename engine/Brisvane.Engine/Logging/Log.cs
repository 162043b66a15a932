namespace Brisvane.Engine;

/// <summary>
/// The platform log. Every entry goes to every sink. Assertions report only in development
/// builds; in release builds they do nothing, though callers still evaluate their arguments.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new() { new ConsoleLogSink() };

    /// <summary>True in development (Debug) builds of the engine; tests and tools may change it.</summary>
    public static bool DevelopmentBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    public static IReadOnlyList<ILogSink> Sinks => sinks;

    public static void AddSink(ILogSink sink)
    {
        if (!sinks.Contains(sink)) sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public static void ClearSinks() => sinks.Clear();

    public static void Write(LogSeverity severity, string? message, object? context = null)
    {
        var entry = new LogEntry(severity, message ?? "", context);
        // A failing sink must never stop the caller.
        for (int i = 0; i < sinks.Count; i++)
        {
            try { sinks[i].Write(entry); }
            catch { /* logging never fails */ }
        }
    }

    public static void Info(string? message, object? context = null) => Write(LogSeverity.Info, message, context);

    public static void Warning(string? message, object? context = null) => Write(LogSeverity.Warning, message, context);

    public static void Error(string? message, object? context = null) => Write(LogSeverity.Error, message, context);

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogSeverity.Exception, exception.ToString(), context);

    /// <summary>Reports a failed assertion in development builds; never throws.</summary>
    public static void Assert(bool condition, string? message = null, object? context = null)
    {
        if (condition || !DevelopmentBuild) return;
        Write(LogSeverity.Assert, message is null ? "Assertion failed" : "Assertion failed: " + message, context);
    }
}
