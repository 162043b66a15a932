using EngineLog = Brisvane.Engine.Log;

namespace Brisvane;

/// <summary>
/// The studio's log channel. Information and warnings carry the studio prefix; errors are
/// written as they are. Assertions report through the engine's assertion facility in development
/// builds only; the caller always goes on.
/// </summary>
public static class Debug
{
    private static readonly string logPrefix = "[BRVN] ";

    public static void Log(string? message) => Log(message, null);

    public static void Log(string? message, object? context) => EngineLog.Info(logPrefix + message, context);

    public static void LogWarning(string? message) => LogWarning(message, null);

    public static void LogWarning(string? message, object? context) => EngineLog.Warning(logPrefix + message, context);

    public static void LogError(string? message) => LogError(message, null);

    public static void LogError(string? message, object? context) => EngineLog.Error(message, context);

    public static void Assert(bool condition) => EngineLog.Assert(condition);

    public static void Assert(bool condition, string? message) => EngineLog.Assert(condition, message);

    public static void Assert(bool condition, string? message, object? context) => EngineLog.Assert(condition, message, context);
}
