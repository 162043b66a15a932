namespace Brisvane.Engine;

/// <summary>
/// Logs a fault that may come back every frame (a throwing frame hook, a tween step): the first
/// time in full, with its stack trace, and after that only a count, at 2, 4, 8... failures, so a
/// broken behaviour does not bury the log.
/// </summary>
internal static class RepeatedFault
{
    public static void Report(Exception exception, object? context, ref int failures, string what)
    {
        failures++;
        if (failures == 1) Log.Exception(exception, context);
        else if ((failures & (failures - 1)) == 0)
            Log.Error($"{what} has failed {failures} times (last: {exception.GetType().Name}: {exception.Message}); only the first was logged in full.", context);
    }
}
