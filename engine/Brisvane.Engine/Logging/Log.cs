namespace Brisvane.Engine;

/// <summary>
/// The platform log. Every entry goes to every sink. Assertions report only in development
/// builds; in release builds they do nothing, though callers still evaluate their arguments.
/// <para>
/// Safe to call from any thread. The sinks and the development flag belong to the flow of
/// control that set them (a test, a host, a tool run) and to the work it starts afterwards,
/// thread-pool work included; runs going on at the same time keep their own. A flow that never
/// set them logs to the console and uses the build's flag.
/// </para>
/// </summary>
public static class Log
{
    private static readonly ILogSink[] defaultSinks = { new ConsoleLogSink() };

    // Immutable arrays: a write reads one snapshot, whatever another thread adds meanwhile.
    private static readonly AsyncLocal<ILogSink[]?> sinks = new();
    private static readonly AsyncLocal<bool?> developmentBuild = new();

    /// <summary>
    /// What a run is unless it says otherwise: true in Debug builds, or where the runtime
    /// configuration sets <c>Brisvane.Engine.DevelopmentBuild</c> (the test projects do, so
    /// assertions report in their Release runs too).
    /// </summary>
    public static bool BuiltForDevelopment { get; } =
        AppContext.TryGetSwitch("Brisvane.Engine.DevelopmentBuild", out bool configured) ? configured :
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>True in development (Debug) builds of the engine; tests and tools may change it for their own run.</summary>
    public static bool DevelopmentBuild
    {
        get => developmentBuild.Value ?? BuiltForDevelopment;
        set => developmentBuild.Value = value;
    }

    public static IReadOnlyList<ILogSink> Sinks => Current;

    private static ILogSink[] Current => sinks.Value ?? defaultSinks;

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var now = Current;
        if (Array.IndexOf(now, sink) >= 0) return;
        var next = new ILogSink[now.Length + 1];
        now.CopyTo(next, 0);
        next[^1] = sink;
        sinks.Value = next;
    }

    public static void RemoveSink(ILogSink sink)
    {
        var now = Current;
        int i = Array.IndexOf(now, sink);
        if (i < 0) return;
        var next = new ILogSink[now.Length - 1];
        Array.Copy(now, 0, next, 0, i);
        Array.Copy(now, i + 1, next, i, now.Length - i - 1);
        sinks.Value = next;
    }

    public static void ClearSinks() => sinks.Value = Array.Empty<ILogSink>();

    public static void Write(LogSeverity severity, string? message, object? context = null)
    {
        var entry = new LogEntry(severity, message ?? "", context);
        var to = Current;
        // A failing sink must never stop the caller.
        for (int i = 0; i < to.Length; i++)
        {
            try { to[i].Write(entry); }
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
