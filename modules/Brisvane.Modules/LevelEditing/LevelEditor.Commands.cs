/*
 * Carries out the editor's commands on the document, the view and the panels, and puts what came
 * of them on the status line. Keys and buttons both come in through Run. Movement of the view ends
 * in ScrollTo, which keeps the height within Bounds and sets viewMoved, so that the next
 * HandleFrame lays the marks out again. Changes that leave the document's version alone, such as
 * arming a kind, set shownVersion to -1 to get the screen refreshed in the same way.
 */
using System.Globalization;
using System.Numerics;

namespace Brisvane.Modules;

public sealed partial class LevelEditor
{
    // ------------------------------------------------------------------ commands

    /// <summary>Runs one of the editor's commands, as its key or button does.</summary>
    public void Run(EditorCommand command)
    {
        var doc = Document;
        // A value still being typed goes into the document first, so that Save writes it and Play
        // plays with it.
        EndTyping(commit: true);
        switch (command)
        {
            case EditorCommand.Undo: Say(doc.Undo() ? "undone" : "nothing to undo"); break;
            case EditorCommand.Redo: Say(doc.Redo() ? "redone" : "nothing to redo"); break;
            case EditorCommand.Save: Save(); break;
            case EditorCommand.Play: Play(fromHere: false); break;
            case EditorCommand.PlayHere: Play(fromHere: true); break;
            case EditorCommand.Check: StartCheck(); break;
            case EditorCommand.Help: ShowHelp(!Ui.HelpPanel.ActiveSelf); break;
            case EditorCommand.Copy:
                if (doc.SelectedId is { } c) Say(doc.Duplicate(c));
                else Say("choose a thing to copy first");
                break;
            case EditorCommand.Delete:
                if (doc.SelectedId is { } d) Say(doc.Delete(d));
                else Say("choose a thing to delete first");
                break;
            case EditorCommand.Grid:
                doc.Snap = !doc.Snap;
                Say(doc.Snap ? $"snapping to a grid of {Session.Format.Grid.ToString("0.##", CultureInfo.InvariantCulture)}" : "snapping off");
                break;
            // 1.25 and 0.8 multiply to 1, so one step in and one step out give the same zoom
            // again.
            case EditorCommand.ZoomIn: Zoom(1.25); break;
            case EditorCommand.ZoomOut: Zoom(0.8); break;
            case EditorCommand.NudgeLeft: Nudge(-1, 0); break;
            case EditorCommand.NudgeRight: Nudge(1, 0); break;
            case EditorCommand.NudgeUp: Nudge(0, 1); break;
            case EditorCommand.NudgeDown: Nudge(0, -1); break;
            // Area.Height / Zoom is the height in view, so a step of 0.6 of it leaves 0.4 of the
            // old view still showing.
            case EditorCommand.ScrollUp: ScrollTo(View.CenterY + View.Area.Height * 0.6 / View.Zoom); break;
            case EditorCommand.ScrollDown: ScrollTo(View.CenterY - View.Area.Height * 0.6 / View.Zoom); break;
            // ScrollTo turns the infinities into its own lowest and highest allowed heights.
            case EditorCommand.Bottom: ScrollTo(double.NegativeInfinity); break;
            case EditorCommand.Top: ScrollTo(double.PositiveInfinity); break;
            case EditorCommand.Back: Back(); break;
            case EditorCommand.Place: break;
        }
    }

    /// <summary>Arms a kind of the palette: the next clicks on the view place it (the same again, or Esc, stops).</summary>
    public void Arm(ThingKind? kind)
    {
        var was = placing;
        // Arming the armed kind again disarms it, and null always disarms.
        placing = ReferenceEquals(placing, kind) ? null : kind;
        if (placing is not null) Say($"click the wall to place a {placing.Name} (Esc stops)");
        else if (was is not null) Say($"stopped placing {was.Name}s");
        // Arming does not touch the document's version, so this is what gets the palette's
        // outlines redrawn.
        shownVersion = -1;
    }

    /// <summary>Places a thing of a kind at a point of the screen, as a click there does while the kind is armed.</summary>
    public EditResult PlaceAt(ThingKind kind, Vector2 screen)
    {
        var (x, y) = View.ToLevel(screen);
        var result = Document.Place(kind, x, y);
        Say(result);
        return result;
    }

    /// <summary>The screen point where a thing's centre shows (where a click chooses it).</summary>
    public Vector2 ScreenOf(EditThing thing)
    {
        ArgumentNullException.ThrowIfNull(thing);
        return View.ToScreen(thing.X, thing.Y, thing.Kind.Depth);
    }

    /// <summary>Scrolls so that a height is in the middle of the view (kept within the level and a margin).</summary>
    public void ScrollTo(double height)
    {
        var (lo, hi) = Bounds();
        double half = View.Area.Height * 0.5 / View.Zoom;
        // With bounds of -6 and 112, an area 600 high and a zoom of 20, half is 15 and the middle
        // may go from 0 to 106. In a level too short for that range, Math.Max lifts max to min, as
        // Math.Clamp throws when min is above max.
        double min = lo + half * 0.4, max = Math.Max(min, hi - half * 0.4);
        View.CenterY = Math.Clamp(double.IsFinite(height) ? height : height < 0 ? min : max, min, max);
        viewMoved = true;
    }

    private void Zoom(double factor)
    {
        View.Zoom *= factor;
        Session.Zoom = View.Zoom;
        // The allowed range depends on the zoom, so the height is clamped again; this also marks
        // the view as moved.
        ScrollTo(View.CenterY);
        // 100 % is the zoom HandleCreate picks when the session has none: an area 640 wide and a
        // level 24 wide give 600 / 30 = 20, so a zoom of 25 reads 125 %.
        Say($"zoom {View.Zoom / ((LevelEditorUi.ViewArea.Width - 40) / (Session.Format.AreaRight - Session.Format.AreaLeft + 6)) * 100:0} %");
    }

    private void Nudge(int dx, int dy)
    {
        var doc = Document;
        // Without a chosen thing that has a look, up and down scroll by 40 screen units instead,
        // which is 2 level units at a zoom of 20.
        if (doc.Selected is { Kind.Look: not null } t)
        {
            double step = doc.Snap ? Session.Format.Grid : 0.1;
            Say(doc.Move(t.Id, dx * step, dy * step));
        }
        else ScrollTo(View.CenterY + dy * 40 / View.Zoom);
    }

    private void Save()
    {
        // A deadline still standing means the last save asked to be confirmed, so this one counts
        // as the answer; HandleFrame sets it back to -1 once it has passed.
        bool confirmed = confirmUntil >= 0;
        var outcome = Session.File.Save(confirmed, out string message);
        confirmUntil = outcome == SaveOutcome.NeedsConfirming ? World.Time.UnscaledTimeAsDouble + ConfirmSeconds : -1;
        Say(message, bad: outcome is SaveOutcome.NeedsConfirming or SaveOutcome.Failed);
        shownVersion = -1;
    }

    private void Play(bool fromHere)
    {
        if (Setup.Play is not { } play) return;
        Document.CancelDrag();
        // The view goes into the session because the scene does not outlive the play; HandleCreate
        // reads both values back.
        Session.ViewY = View.CenterY;
        Session.Zoom = View.Zoom;
        // Play hands over a null height, PlayHere the middle of the view; a returned text is said
        // as the reason it failed.
        if (play(Session, fromHere ? View.CenterY : null) is { } why) Say(why, bad: true);
    }

    private void ShowHelp(bool show)
    {
        Ui.HelpPanel.SetActive(show);
        World.UI.Modal = show ? Ui.HelpPanel : null;
    }

    private void Back()
    {
        // Each call undoes one thing only, in this order, so the choice is dropped last.
        if (Ui.HelpPanel.ActiveSelf) ShowHelp(false);
        else if (placing is not null) Arm(null);
        else if (problemsOpen) OpenProblems(false);
        else if (Ui.CheckPanel.ActiveSelf) CloseCheck();
        else Document.Select(null);
    }

    private (double Low, double High) Bounds()
    {
        var f = Session.Format;
        double lo = f.ViewBottom, hi = f.ViewTop;
        foreach (var t in Document.Things)
        {
            // Things without a look take no part in the bounds. A thing at 60 with a height of 4
            // lifts a top of 50 to 62, and the margin makes it 74.
            if (t.Kind.Look is null) continue;
            lo = Math.Min(lo, t.Y - Math.Abs(t.Height) * 0.5);
            hi = Math.Max(hi, t.Y + Math.Abs(t.Height) * 0.5);
            if (t.Kind.ReachTo is { } r) hi = Math.Max(hi, t.Number(r));
        }
        return (lo - 6, hi + 12);
    }
}
