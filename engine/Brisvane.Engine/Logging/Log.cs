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

    /// <summary>
    /// Text from outside (a path, an option's value, a name in a file) made safe to echo on one
    /// line: control characters and the marks that reorder or break lines are written as escapes
    /// (\n, \r, \t, else \uXXXX), so a value can neither start a line of its own (a forged
    /// "[Error] ..." line) nor move the cursor. Clean text comes back as it is.
    /// </summary>
    public static string Safe(string text) => Safe(text, keepLines: false);

    /// <summary>
    /// The same, but with <paramref name="keepLines"/> a line break stays one and the line after it
    /// is indented (a stack trace keeps its lines, none of which can pass for an entry of its own).
    /// </summary>
    internal static string Safe(string text, bool keepLines)
    {
        ArgumentNullException.ThrowIfNull(text);
        int first = 0;
        while (first < text.Length && !Unsafe(text[first])) first++;
        if (first == text.Length) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!Unsafe(c)) sb.Append(c);
            else if (c == '\n' && keepLines) sb.Append("\n    ");
            else if (c == '\r' && keepLines && i + 1 < text.Length && text[i + 1] == '\n') { }
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static bool Unsafe(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');
}
