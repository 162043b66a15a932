/*
 * Writes the status line and brings the screen up to date with the document. HandleFrame calls
 * Refresh when the document's version differs from shownVersion, and Layout when the content
 * differs from shownContent or the view moved. Setting either number to -1 therefore forces that
 * step.
 */
using System.Globalization;
using Brisvane.Engine;

namespace Brisvane.Modules;

public sealed partial class LevelEditor
{
    // ------------------------------------------------------------------ the status line and the screen

    private void Say(EditResult result)
    {
        // Keeps the line that is there when an edit came to nothing.
        if (result.Outcome == EditOutcome.Nothing) return;
        Say(result.IsRefused ? "refused: " + result.Message : result.Message, bad: result.IsRefused);
    }

    /// <summary>Says one line on the status line (red when something was refused or went wrong).</summary>
    public void Say(string text, bool bad = false)
    {
        // The session outlives the scene, so a screen built anew can show this line again.
        Session.Status = text;
        Ui.StatusLabel.Text = text;
        Ui.StatusLabel.Color = bad ? Color.FromHex("#FFD0D5") : Color.White;
        Ui.StatusBack.Color = bad ? BadBack : CalmBack;
    }

    private static readonly Color BadBack = new(0.55f, 0.08f, 0.16f, 0.9f), CalmBack = new(0.1f, 0.12f, 0.24f, 0.82f);

    private void Refresh()
    {
        var doc = Document;
        shownVersion = doc.Version;
        var store = Session.File.Store;
        Ui.FileLabel.Text = store.Name + (doc.Dirty ? "  (not saved)" : "");
        int problems = doc.Problems.Count;
        Ui.StateLabel.Text = problems == 0 ? "no problems" : problems == 1 ? "1 problem" : $"{problems} problems";
        Ui.StateLabel.Color = problems == 0 ? LevelEditorUi.Good : Color.FromHex("#FF8A95");
        Ui.Undo.Interactable = doc.CanUndo;
        Ui.Redo.Interactable = doc.CanRedo;
        bool placeable = doc.Selected is { Kind.Placeable: true };
        Ui.Copy.Interactable = placeable;
        Ui.Delete.Interactable = placeable;
        // HandleFrame clears confirmUntil without a refresh of its own, so the text follows at the
        // next one.
        Ui.Save.GetComponentInChildren<TextLabel>()!.Text = confirmUntil >= 0 ? "SURE?" : "SAVE";
        Ui.GridLabel.Text = doc.Snap ? "GRID " + Session.Format.Grid.ToString("0.##", CultureInfo.InvariantCulture) : "GRID OFF";
        foreach (var (kind, _, back) in Ui.Palette)
        {
            back.OutlineWidth = ReferenceEquals(kind, placing) ? 9f : 5f;
            back.OutlineColor = ReferenceEquals(kind, placing) ? Color.White : new Color(1f, 1f, 1f, 0.55f);
        }
        // A newly built screen has an empty line and takes over the session's last one.
        if (Session.Status.Length > 0 && Ui.StatusLabel.Text.Length == 0) Ui.StatusLabel.Text = Session.Status;
        ShowPanel();
        ShowProblems();
        marks!.Show(doc);
        // HandleFrame checks the content right after Refresh, so the marks just shown are placed
        // in the same frame.
        shownContent = -1;
    }

    private void Layout()
    {
        shownContent = Document.ContentVersion;
        // Cleared here, so that scrolling later asks for a new layout even with the content
        // unchanged.
        viewMoved = false;
        if (World.Rendering.MainCamera is { } camera) View.Aim(camera);
        marks!.Place(Document, View, Session.Format);
        PlaceHeat();
    }
}
