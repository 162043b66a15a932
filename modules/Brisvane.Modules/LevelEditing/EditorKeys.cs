using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// The level editor's keys, in one table: the editor acts on it and the help overlay lists it, so
/// the two never disagree. A kind of the palette is also placed under the pointer by its number.
/// </summary>
public static class EditorKeys
{
    /// <summary>A key, the modifiers it needs, what it does, and how the help names both.</summary>
    public sealed record Binding(Key Key, bool Ctrl, bool Shift, EditorCommand Command, string Keys, string What);

    public static readonly Key LeftControl = new(341), RightControl = new(345), LeftShift = new(340), RightShift = new(344);
    public static readonly Key Delete = new(261), PageUp = new(266), PageDown = new(267), Home = new(268), End = new(269);
    public static readonly Key F1 = new(290), F5 = new(294), Minus = new(45), Equal = new(61), KeypadAdd = new(334), KeypadSubtract = new(333);

    public static readonly IReadOnlyList<Binding> Bindings = new Binding[]
    {
        new(new Key('Z'), true, false, EditorCommand.Undo, "Ctrl+Z", "undo"),
        new(new Key('Z'), true, true, EditorCommand.Redo, "Ctrl+Shift+Z, Ctrl+Y", "redo"),
        new(new Key('Y'), true, false, EditorCommand.Redo, "", ""),
        new(new Key('S'), true, false, EditorCommand.Save, "Ctrl+S", "save (again to confirm over a good file)"),
        new(new Key('P'), false, true, EditorCommand.Play, "Shift+P", "play from the start"),
        new(new Key('P'), false, false, EditorCommand.PlayHere, "P, F5", "play from the height in view (Tab or F5 comes back)"),
        new(F5, false, false, EditorCommand.PlayHere, "", ""),
        new(new Key('C'), false, false, EditorCommand.Check, "C", "check: the players try it; the strip shows where they fell"),
        new(new Key('D'), true, false, EditorCommand.Copy, "Ctrl+D", "copy the chosen thing"),
        new(Delete, false, false, EditorCommand.Delete, "Delete, Backspace", "delete the chosen thing"),
        new(Key.Backspace, false, false, EditorCommand.Delete, "", ""),
        new(new Key('G'), false, false, EditorCommand.Grid, "G", "snap to the grid, on or off"),
        new(Equal, false, false, EditorCommand.ZoomIn, "+, -", "zoom in, out"),
        new(KeypadAdd, false, false, EditorCommand.ZoomIn, "", ""),
        new(Minus, false, false, EditorCommand.ZoomOut, "", ""),
        new(KeypadSubtract, false, false, EditorCommand.ZoomOut, "", ""),
        new(Key.Left, false, false, EditorCommand.NudgeLeft, "Arrows", "move the chosen thing a step (none chosen: scroll)"),
        new(Key.Right, false, false, EditorCommand.NudgeRight, "", ""),
        new(Key.Up, false, false, EditorCommand.NudgeUp, "", ""),
        new(Key.Down, false, false, EditorCommand.NudgeDown, "", ""),
        new(PageUp, false, false, EditorCommand.ScrollUp, "Page Up, Page Down", "scroll the wall (or drag an empty spot, or the wheel)"),
        new(PageDown, false, false, EditorCommand.ScrollDown, "", ""),
        new(Home, false, false, EditorCommand.Bottom, "Home, End", "to the bottom, to the top"),
        new(End, false, false, EditorCommand.Top, "", ""),
        new(F1, false, false, EditorCommand.Help, "F1, H", "this help"),
        new(new Key('H'), false, false, EditorCommand.Help, "", ""),
        new(Key.Escape, false, false, EditorCommand.Back, "Esc", "stop placing, choose nothing, close a panel"),
    };

    /// <summary>The command of a key pressed with the modifiers held, or null.</summary>
    public static EditorCommand? CommandOf(Key key, bool ctrl, bool shift)
    {
        foreach (var b in Bindings)
            if (b.Key == key && b.Ctrl == ctrl && (b.Shift == shift || (!b.Ctrl && !b.Shift && key.Code is >= 256 && !ctrl))) return b.Command;
        return null;
    }

    /// <summary>The palette's number a key stands for (1 to 9, also on the keypad), or 0.</summary>
    public static int PlaceNumber(Key key) => key.Code switch
    {
        >= '1' and <= '9' => key.Code - '0',
        >= 321 and <= 329 => key.Code - 320,
        _ => 0,
    };

    /// <summary>The lines of the help overlay: the keys, then what they do.</summary>
    public static IEnumerable<(string Keys, string What)> HelpLines(IEnumerable<ThingKind> palette)
    {
        foreach (var b in Bindings)
            if (b.Keys.Length > 0) yield return (b.Keys, b.What);
        int n = 0;
        var names = palette.Take(9).Select(k => $"{++n} {k.Name}").ToList();
        if (names.Count > 0) yield return ($"1 to {names.Count}", "place under the pointer: " + string.Join(", ", names));
        yield return ("Click, drag", "choose a thing, move it; an empty spot scrolls");
    }
}
