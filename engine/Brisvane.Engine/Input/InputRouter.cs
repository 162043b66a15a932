namespace Brisvane.Engine;

/// <summary>
/// The one place a press is given out, once per frame (after the physics steps, before the frame
/// hooks): to the UI first (a button under it, or a modal panel, which takes every press), then
/// to the handlers a game registered, in their order. A press that is taken stops there: its
/// owner has it until its release, and nobody else sees any of it. A modal panel that comes up
/// over a press takes it from its owner (who is told it came up), and a panel that goes away
/// leaves the press that closed it with the UI until it is up.
/// </summary>
public sealed class InputRouter
{
    private readonly List<(IInputHandler Handler, int Order)> handlers = new();

    private readonly Input input;

    internal InputRouter(Input input) => this.input = input;

    /// <summary>Registers a handler; lower orders are asked first, equal orders in the order they came.</summary>
    public void Add(IInputHandler handler, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (Contains(handler)) return;
        int at = handlers.Count;
        while (at > 0 && handlers[at - 1].Order > order) at--;
        handlers.Insert(at, (handler, order));
    }

    public void Remove(IInputHandler handler)
    {
        for (int i = 0; i < handlers.Count; i++)
            if (ReferenceEquals(handlers[i].Handler, handler))
            {
                handlers.RemoveAt(i);
                input.Forget(handler);
                return;
            }
    }

    public bool Contains(IInputHandler handler)
    {
        foreach (var (h, _) in handlers)
            if (ReferenceEquals(h, handler)) return true;
        return false;
    }

    public int Count => handlers.Count;

    /// <summary>The first registered handler of a type (a game's own, looked up by whoever reads it).</summary>
    public T? Find<T>() where T : class, IInputHandler
    {
        foreach (var (h, _) in handlers)
            if (h is T t) return t;
        return null;
    }

    internal IInputHandler? OfferPress(in PointerPress press)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i].Handler;
            if (h.HandlePointerDown(press)) return h;
        }
        return null;
    }

    internal bool OfferKey(Key key)
    {
        for (int i = 0; i < handlers.Count; i++)
            if (handlers[i].Handler.HandleKeyDown(key)) return true;
        return false;
    }
}
