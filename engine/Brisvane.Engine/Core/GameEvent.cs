namespace Brisvane.Engine;

/// <summary>
/// A multicast event: subscribe appends a listener, unsubscribe removes the most recently added
/// equal one; raising calls every listener in subscription order, on a snapshot, and does
/// nothing without listeners. (C# events and delegates follow the same rule; this type is for
/// events that are passed around as values.)
/// </summary>
public sealed class GameEvent
{
    private Action? listeners;

    public void Subscribe(Action listener) => listeners += listener;

    public void Unsubscribe(Action listener) => listeners -= listener;

    public void Raise() => listeners?.Invoke();

    public void Clear() => listeners = null;

    public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;
}
