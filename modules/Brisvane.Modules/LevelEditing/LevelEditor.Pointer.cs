using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Modules;

public sealed partial class LevelEditor
{
    // ------------------------------------------------------------------ the pointer: choosing, dragging, scrolling

    bool IInputHandler.HandlePointerDown(in PointerPress press)
    {
        EndTyping(commit: true);
        if (Ui.HelpPanel.ActiveSelf)
        {
            ShowHelp(false);
            return true;
        }
        if (problemsOpen) OpenProblems(false);
        grab = Grab.None;
        dragging = false;
        if (!View.Area.Contains(press.Position)) return true;
        var doc = Document;
        var under = ThingMarks.ThingAt(doc, View, Session.Format, press.Position);
        // While placing, a press on a thing (the one just placed, say) takes it to drag, not another
        // on top; bands across the wall (a gap, the finish) do not stop a placement.
        if (placing is { } kind && (under is not { } u || doc.Find(u)?.Kind.Look?.Shape == ThingShape.Band))
        {
            PlaceAt(kind, press.Position);
            return true;
        }
        if (under is { } id && doc.Find(id) is { } t)
        {
            doc.Select(id);
            grab = Grab.Thing;
            grabbed = id;
            grabOffset = ScreenOf(t) - press.Position;
            Say($"{t.Kind.Name}: drag to move, the panel for its numbers");
        }
        else
        {
            doc.Select(null);
            grab = Grab.Scroll;
            scrollFrom = View.CenterY;
        }
        return true;
    }

    void IInputHandler.HandlePointerMove(in PointerPress press)
    {
        if (grab == Grab.Scroll)
        {
            ScrollTo(scrollFrom - (press.Position.Y - press.StartPosition.Y) / View.Zoom);
            return;
        }
        if (grab != Grab.Thing) return;
        // A small wobble of a click is no drag.
        if (!dragging && Vector2.Distance(press.Position, press.StartPosition) < 12f) return;
        if (!dragging)
        {
            Document.BeginDrag(grabbed);
            dragging = true;
        }
        var at = press.Position + grabOffset;
        // Near the view's edges the view follows the drag.
        if (at.Y > View.Area.YMax - 30f) ScrollTo(View.CenterY + 0.5);
        else if (at.Y < View.Area.Y + 30f) ScrollTo(View.CenterY - 0.5);
        var (x, y) = View.ToLevel(at);
        Document.DragTo(x, y);
    }

    void IInputHandler.HandlePointerUp(in PointerPress press)
    {
        if (grab == Grab.Thing && dragging) Say(Document.EndDrag());
        grab = Grab.None;
        dragging = false;
    }
}
