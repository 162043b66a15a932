using System.Text;

namespace Brisvane.Modules;

/// <summary>Text from outside (a file name, a value a file holds) made safe for one log line.</summary>
public static class LogText
{
    /// <summary>
    /// Control characters, line and paragraph separators and bidirectional overrides shown as \n,
    /// \r, \t or \u…, so that a name can neither break a line nor forge one. Clean text comes back
    /// as it is.
    /// </summary>
    public static string Safe(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        bool clean = true;
        foreach (char c in text)
            if (Unsafe(c)) { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (!Unsafe(c)) sb.Append(c);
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
