/*
 * Undo and redo swap whole snapshots: the state being left goes onto the other stack before the
 * saved one is restored. Commit and Reload add steps through Push, which empties redo.
 */
namespace Brisvane.Modules;

public sealed partial class EditDocument
{
    // ------------------------------------------------------------------ undo and redo

    private sealed record Snapshot(EditThing[] Things, (string Name, string Json)[] Kept, int? Selected);

    public bool Undo()
    {
        // A drag in progress is put back first, or Take would record the half-dragged level.
        CancelDrag();
        if (undo.Last is not { } last) return false;
        undo.RemoveLast();
        redo.Push(Take());
        Restore(last.Value);
        return true;
    }

    public bool Redo()
    {
        CancelDrag();
        if (redo.Count == 0) return false;
        var next = redo.Pop();
        // Not Push, which would clear the remaining redo steps.
        undo.AddLast(Take());
        Restore(next);
        return true;
    }

    private void ClearHistory()
    {
        undo.Clear();
        redo.Clear();
        Version++;
    }

    private Snapshot Take() => new(things.ToArray(), kept, SelectedId);

    private void Push(Snapshot s)
    {
        undo.AddLast(s);
        if (undo.Count > MaxUndo) undo.RemoveFirst();
        redo.Clear();
    }

    private void Restore(Snapshot s)
    {
        things = s.Things.ToList();
        kept = s.Kept;
        SelectedId = s.Selected is { } id && Find(id) is not null ? id : null;
        Evaluate();
    }
}
