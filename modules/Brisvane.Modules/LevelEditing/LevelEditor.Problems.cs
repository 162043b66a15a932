/*
 * Shows the document's problems and notes in a bar and a list that opens from it, and takes the
 * user to the thing behind a problem. Refresh calls ShowProblems, so opening or closing only sets
 * problemsOpen and asks for a refresh.
 */
using Brisvane.Engine;

namespace Brisvane.Modules;

public sealed partial class LevelEditor
{
    // ------------------------------------------------------------------ the problem list

    private void OpenProblems(bool open)
    {
        problemsOpen = open;
        shownVersion = -1;
    }

    private void GoToProblem(int item)
    {
        var doc = Document;
        // Items past the problems are notes, which lead nowhere.
        if (item >= doc.Problems.Count) return;
        OpenProblems(false);
        if (doc.Problems[item].ThingId is { } id && doc.Find(id) is { } t)
        {
            doc.Select(id);
            // Only a thing with a look has a place to scroll to.
            if (t.Kind.Look is not null) ScrollTo(t.Y);
        }
        Say(doc.Problems[item].Text, bad: true);
    }

    private void ShowProblems()
    {
        var doc = Document;
        int count = doc.Problems.Count, notes = doc.Notes.Count;
        bool any = count + notes + (Session.File.OpenProblem is null ? 0 : 1) > 0;
        Ui.ProblemsBar.SceneObject.SetActive(any);
        string first = count > 0 ? doc.Problems[0].Text : notes > 0 ? doc.Notes[0] : Session.File.OpenProblem ?? "";
        // 2 problems and 3 notes give "(+4: tap for all)".
        string more = count + notes > 1 ? $"  (+{count + notes - 1}: tap for all)" : "";
        Ui.ProblemsLine.Text = (count > 0 ? "PROBLEM: " : "NOTE: ") + Shorten(first, 84 - more.Length) + more;
        ((Image)Ui.ProblemsBar.TargetGraphic!).Color = count > 0 ? LevelEditorUi.Problem : Color.FromHex("#C07A20");
        Ui.ProblemsList.SetActive(problemsOpen && any);
        for (int i = 0; i < Ui.ProblemItems.Count; i++)
        {
            var (button, label, _) = Ui.ProblemItems[i];
            // Notes follow the problems: with 2 problems, item 3 shows note 1, counted from 0.
            string? text = i < count ? doc.Problems[i].Text : i - count < notes ? "note: " + doc.Notes[i - count] : null;
            button.SceneObject.SetActive(text is not null);
            if (text is not null) label.Text = Shorten(text, 88);
        }
    }

    /// <summary>
    /// The ellipsis counts towards max, so a cut text is max long.
    /// </summary>
    private static string Shorten(string s, int max) => s.Length <= max ? s : s[..Math.Max(0, max - 1)] + "…";
}
