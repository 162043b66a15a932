/*
 * Shows the fields of the chosen thing, or of the level, in the panel's rows and edits them by
 * stepping or typing. ShowPanel fills rowFields so that a row's index gives its field's name, and
 * the clicks and keys look the field up there. While typingRow is 0 or more, HandleKeyDown sends
 * keys to Type, which collects them in typed until EndTyping sets the value or drops it.
 */
using System.Globalization;
using Brisvane.Engine;

namespace Brisvane.Modules;

public sealed partial class LevelEditor
{
    // ------------------------------------------------------------------ the numbers panel

    /// <summary>The thing the numbers panel shows: the chosen one, else the level's own fields.</summary>
    private EditThing? PanelThing => Document.Selected ?? (Session.Format.LevelFields is { } k ? Document.Things.FirstOrDefault(t => ReferenceEquals(t.Kind, k)) : null);

    private void NudgeField(int row, int steps)
    {
        EndTyping(commit: true);
        // A null name marks a row that shows no field.
        if (PanelThing is not { } t || row >= rowFields.Count || rowFields[row] is not { } field) return;
        Say(Document.Nudge(t.Id, field, steps));
    }

    private void Click(int row)
    {
        if (PanelThing is not { } t || row >= rowFields.Count || rowFields[row] is not { } field) return;
        var f = t.Kind.Field(field)!;
        // A choice is not typed: a click steps it on by one.
        if (f.Kind == EditFieldKind.Choice)
        {
            Say(Document.Nudge(t.Id, field, 1));
            return;
        }
        // Read before EndTyping sets typingRow to -1; a click on the row already being typed only
        // commits it.
        bool again = typingRow == row;
        EndTyping(commit: true);
        if (again) return;
        typingRow = row;
        typed = "";
        Say(f.Kind == EditFieldKind.Number
            ? $"type the {f.Label} ({f.Show(EditValue.Of(f.Min))} to {f.Show(EditValue.Of(f.Max))}), then Enter; Esc keeps it"
            : $"type the {f.Label}, then Enter; Esc keeps it");
        ShowTyping();
    }

    /// <summary>A key while a value is typed: digits (and a point and a minus) for numbers, letters too for a text.</summary>
    private bool Type(Key key, bool shift)
    {
        // The row no longer has a field, so typing stops without setting anything and the key is
        // left to others.
        if (PanelThing is not { } t || typingRow >= rowFields.Count || rowFields[typingRow] is not { } field)
        {
            typingRow = -1;
            return false;
        }
        var f = t.Kind.Field(field)!;
        int code = key.Code;
        // Codes 320 to 329 give the digits too: 325 becomes '0' + 5, which is '5'. Letters, space
        // and the two marks count only for a text.
        char? c = code switch
        {
            >= '0' and <= '9' => (char)code,
            >= 320 and <= 329 => (char)('0' + code - 320),
            46 or 330 => '.',
            45 or 333 => '-',
            >= 'A' and <= 'Z' when f.Kind == EditFieldKind.Text => shift ? (char)code : char.ToLowerInvariant((char)code),
            32 when f.Kind == EditFieldKind.Text => ' ',
            39 or 44 when f.Kind == EditFieldKind.Text => (char)code,
            _ => null,
        };
        if (key == Key.Enter || key == Key.KeypadEnter) EndTyping(commit: true);
        else if (key == Key.Escape) EndTyping(commit: false);
        else if (key == Key.Backspace && typed.Length > 0) typed = typed[..^1];
        else if (c is { } ch && typed.Length < Math.Min(f.MaxLength, 60)) typed += ch;
        else return true;
        ShowTyping();
        return true;
    }

    private void ShowTyping()
    {
        // The underscore stands as a cursor and is not part of the value.
        if (typingRow >= 0 && typingRow < Ui.Rows.Count) Ui.Rows[typingRow].ValueText.Text = typed + "_";
    }

    private void EndTyping(bool commit)
    {
        if (typingRow < 0) return;
        int row = typingRow;
        typingRow = -1;
        // Makes the next frame write the stored value over the typed text, also after Esc or a
        // refused number.
        shownVersion = -1;
        if (!commit || PanelThing is not { } t || row >= rowFields.Count || rowFields[row] is not { } field) return;
        var f = t.Kind.Field(field)!;
        if (f.Kind == EditFieldKind.Text)
        {
            Say(Document.Set(t.Id, field, EditValue.Of(typed.Trim())));
            return;
        }
        // Typing starts from empty, so Enter straight after a click leaves a number as it was,
        // while a text becomes empty.
        if (typed.Length == 0) return;
        // A lone "-" or "1-2" can be typed but does not parse, so the old value stays.
        if (!double.TryParse(typed, NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
        {
            Say($"\"{typed}\" is not a number; the {f.Label} stays {f.Show(t[field])}", bad: true);
            return;
        }
        Say(Document.Set(t.Id, field, EditValue.Of(v)));
    }

    private void ShowPanel()
    {
        rowFields.Clear();
        var t = PanelThing;
        Ui.PanelTitle.Text = t is null ? "" : Document.Selected is null ? "THE LEVEL (click a thing to choose it)" : $"{t.Kind.Title}";
        int row = 0;
        if (t is not null)
            foreach (var f in t.Kind.Fields)
            {
                // Skipped fields take no row, which keeps rowFields and the rows in step.
                if (f.Hidden || row >= Ui.Rows.Count) continue;
                var r = Ui.Rows[row++];
                r.Root.SetActive(true);
                rowFields.Add(f.Name);
                r.Label.Text = f.Label;
                r.ValueText.Text = f.Kind == EditFieldKind.Text && t.Text(f.Name).Length == 0 ? "(none)" : f.Show(t[f.Name]);
                bool number = f.Kind == EditFieldKind.Number;
                r.Minus.SceneObject.SetActive(number);
                r.Plus.SceneObject.SetActive(number);
            }
        for (int i = row; i < Ui.Rows.Count; i++)
        {
            Ui.Rows[i].Root.SetActive(false);
            // Pads rowFields to the number of rows, so that hidden rows lead to no field.
            rowFields.Add(null);
        }
        // The loop has just overwritten the row being typed, so its text is put back.
        ShowTyping();
    }
}
