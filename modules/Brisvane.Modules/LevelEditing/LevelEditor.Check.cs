/*
 * Runs a background check of the level and shows its progress, table and heat strip. StartCheck
 * hands the document's current bytes to the starter in Setup and keeps the run in Session.
 * FollowCheck polls that run, copies its state to the panel and, on the first call that finds it
 * done, fills the table and calls PlaceHeat. Session.CheckClosed decides whether the panel is
 * open; checkShown keeps the results from being filled in twice.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Modules;

public sealed partial class LevelEditor
{
    // ------------------------------------------------------------------ the check

    private void StartCheck()
    {
        if (Setup.StartCheck is not { } start) return;
        // Stops the old run's workers before its reference is replaced.
        Session.Check?.Cancel();
        Session.Check = start(Document.Json);
        Session.CheckClosed = false;
        checkShown = false;
        Say("checking: the players try the level as it is now");
    }

    private void CloseCheck()
    {
        // The run goes on; without this flag FollowCheck would open the panel again.
        Session.CheckClosed = true;
        Ui.CheckPanel.SetActive(false);
    }

    private void FollowCheck()
    {
        var run = Session.Check;
        if (run is null)
        {
            if (Ui.CheckPanel.ActiveSelf) Ui.CheckPanel.SetActive(false);
            return;
        }
        bool open = !Session.CheckClosed;
        if (Ui.CheckPanel.ActiveSelf != open) Ui.CheckPanel.SetActive(open);
        Ui.CheckProgress.Value = (float)run.Progress;
        Ui.CheckStatus.Text = run.Failure ?? run.Status;
        Ui.CheckTitle.Text = run.Done ? "CHECK: HOW PEOPLE FARE" : "CHECKING…";
        if (!run.Done || checkShown) return;
        checkShown = true;
        var table = run.Table;
        // Walks the panel's cells, not the table's, so leftover cells are blanked and surplus
        // table entries are dropped.
        for (int r = 0; r < Ui.CheckCells.Count; r++)
            for (int c = 0; c < Ui.CheckCells[r].Count; c++)
                Ui.CheckCells[r][c].Text = r < table.Count && c < table[r].Count ? table[r][c] : "";
        Ui.CheckVerdict.Text = run.Verdict;
        PlaceHeat();
        if (run.Failure is null) Say("checked: the strip beside the wall shows where attempts fell (orange) and stalled (purple)");
        else Say(run.Failure, bad: true);
    }

    /// <summary>The heat strip: for each band of heights, how many attempts fell (left half) or stalled (right half) there.</summary>
    private void PlaceHeat()
    {
        var run = Session.Check;
        bool show = run is { Done: true, Marks.Count: > 0 };
        if (Ui.HeatStrip.SceneObject.ActiveSelf != show) Ui.HeatStrip.SceneObject.SetActive(show);
        if (!show) return;
        var counts = new Dictionary<(long Bin, HeatKind Kind), int>();
        foreach (var m in run!.Marks)
        {
            // Floor, not a bare cast, keeps heights just below 0 in bin -1 instead of bin 0.
            var k = ((long)Math.Floor(m.Height / HeatBin), m.Kind);
            counts[k] = counts.TryGetValue(k, out int n) ? n + 1 : 1;
        }
        // Max would throw on no counts; the Marks.Count test above rules that out.
        int most = counts.Values.Max();
        int used = 0;
        foreach (var ((bin, kind), n) in counts.OrderBy(c => c.Key.Bin).ThenBy(c => c.Key.Kind))
        {
            double y = (bin + 0.5) * HeatBin;
            var at = View.ToScreen(0, y);
            if (at.Y < View.Area.Y - 20 || at.Y > View.Area.YMax + 20) continue;
            // Bars are reused between calls and made only when the pool runs out.
            if (used == heatBins.Count)
            {
                var img = Bin(Ui.HeatStrip);
                heatBins.Add(img);
            }
            var b = heatBins[used++];
            b.SceneObject.SetActive(true);
            float half = LevelEditorUi.HeatWidth * 0.5f;
            float x = LevelEditorUi.HeatX + (kind == HeatKind.Fell ? -half * 0.5f : half * 0.5f);
            b.RectTransform.Layout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(x, at.Y), new Vector2(half - 4f, View.Pixels(HeatBin) - 2f));
            // The fullest bar is opaque; with most = 4, a count of 1 gives 0.4375.
            float strength = 0.25f + 0.75f * n / most;
            b.Color = (kind == HeatKind.Fell ? Color.FromHex("#FF6B3D") : Color.FromHex("#8E5BFF")).WithAlpha(strength);
        }
        // Hides bars left from an earlier call that showed more.
        for (int i = used; i < heatBins.Count; i++) heatBins[i].SceneObject.SetActive(false);
    }

    private Image Bin(RectTransform parent)
    {
        var o = World.CreateUIObject("Bin", parent);
        var img = Framework.Ui.Box(o, Color.White, 4f);
        img.RaycastTarget = false;
        return img;
    }
}
