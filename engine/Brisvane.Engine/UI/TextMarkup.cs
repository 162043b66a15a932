/*
 * Turns a label's string into plain and picture runs in reading order, scanning once from left to
 * right. TextLabel passes in its own list to be refilled; the other overload returns a new one.
 */
namespace Brisvane.Engine;

/// <summary>Splits label text at its sprite tags, written &lt;sprite index=N&gt;.</summary>
public static class TextMarkup
{
    private const string Open = "<sprite index=";

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    public static void Parse(string? text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // pos is where the text not yet emitted starts; searchFrom may run ahead of it past a
        // malformed tag, whose characters then join the next plain run.
        int pos = 0, searchFrom = 0;
        while (pos < text.Length)
        {
            int tag = text.IndexOf(Open, searchFrom, StringComparison.OrdinalIgnoreCase);
            if (tag < 0)
            {
                runs.Add(TextRun.Plain(text[pos..]));
                return;
            }
            int close = text.IndexOf('>', tag + Open.Length);
            // A missing bracket, a negative index or one too large for int all count as malformed.
            if (close < 0 || !int.TryParse(text.AsSpan(tag + Open.Length, close - tag - Open.Length).Trim().Trim('"'), out int index) || index < 0)
            {
                // Not a well-formed tag: it stays part of the text.
                searchFrom = tag + 1;
                continue;
            }
            if (tag > pos) runs.Add(TextRun.Plain(text[pos..tag]));
            runs.Add(TextRun.Picture(index));
            pos = searchFrom = close + 1;
        }
    }
}
