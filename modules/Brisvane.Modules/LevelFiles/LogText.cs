namespace Brisvane.Modules;

/// <summary>Text from outside (a file name, a value a file holds) made safe for one log line.</summary>
public static class LogText
{
    /// <summary>
    /// Control characters, line and paragraph separators and bidirectional overrides shown as \n,
    /// \r, \t or \u…, so that a name can neither break a line nor forge one. Clean text comes back
    /// as it is. The engine's log makes every entry safe the same way (<see cref="Brisvane.Engine.Log.Safe(string)"/>).
    /// </summary>
    public static string Safe(string text) => Brisvane.Engine.Log.Safe(text);
}
