/*
 * Listeners sit in one immutable delegate, so subscribing, unsubscribing or clearing during Raise
 * replaces the field and affects later raises, not the running one.
 */
namespace Brisvane.Engine;

/// <summary>A multicast event with one argument; see <see cref="GameEvent"/>.</summary>
public sealed class GameEvent<T>
{
    private Action<T>? listeners;

    public void Subscribe(Action<T> listener) => listeners += listener;

    public void Unsubscribe(Action<T> listener) => listeners -= listener;

    public void Raise(T argument) => listeners?.Invoke(argument);

    public void Clear() => listeners = null;

    public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;
}
