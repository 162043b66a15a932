using System.Text;

namespace Brisvane.Engine;

/// <summary>
/// Text from outside (a path, an option's value, a name in a file) made safe to echo on one line:
/// control characters and the marks that reorder or break lines are written as escapes, so a value
/// can neither start a line of its own (a forged "[Error] ..." line) nor move the cursor.
/// </summary>
public static class LogText
{
    /// <summary>The text with every unsafe character escaped (\n, \r, \t, else \uXXXX); the same string when there is none.</summary>
    public static string Printable(string text) => Printable(text, keepLines: false);

    /// <summary>
    /// The same, but with <paramref name="keepLines"/> a line break stays one and the line after it
    /// is indented (a stack trace keeps its lines, none of which can pass for an entry of its own).
    /// </summary>
    public static string Printable(string text, bool keepLines)
    {
        ArgumentNullException.ThrowIfNull(text);
        int first = 0;
        while (first < text.Length && !Unsafe(text[first])) first++;
        if (first == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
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
