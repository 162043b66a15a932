namespace Brisvane.Modules;

public sealed partial class EditDocument
{
    // ------------------------------------------------------------------ dragging

    /// <summary>A drag of a thing starts: it follows <see cref="DragTo"/> until <see cref="EndDrag"/>.</summary>
    public void BeginDrag(int id)
    {
        CancelDrag();
        if (Find(id) is not { Kind.Look: not null } t) return;
        dragOriginal = t;
        dragStart = Take();
        Select(id);
    }

    /// <summary>The dragged thing's centre to a point (snapped): shown at once, checked when dropped.</summary>
    public void DragTo(double x, double y)
    {
        if (dragOriginal is not { } original || Find(original.Id) is not { } now) return;
        var moved = At(now, x, y);
        if (Same(moved, now)) return;
        things = Replaced(moved);
        Version++;
        ContentVersion++;
    }

    /// <summary>The drag ends: one undo step, or refused (the thing back where it was) when it gives the thing a problem.</summary>
    public EditResult EndDrag()
    {
        if (dragOriginal is not { } original || dragStart is not { } start) return EditResult.Nothing;
        var now = Find(original.Id);
        dragOriginal = null;
        dragStart = null;
        if (now is null || Same(now, original)) return EditResult.Nothing;
        var dropped = things;
        Restore(start);
        return Commit(dropped, original.Id, select: true, $"moved the {original.Kind.Name}");
    }

    /// <summary>A drag given up: the thing goes back.</summary>
    public void CancelDrag()
    {
        if (dragStart is { } start) Restore(start);
        dragOriginal = null;
        dragStart = null;
    }
}
