namespace Brisvane.Engine;

/// <summary>
/// An event wired by content: an ordered list of listeners, each a target object and one of its
/// operations without arguments or result. Invoked without arguments, in wiring order. When a
/// template is instantiated, targets inside the template are re-pointed at their clones.
/// </summary>
public sealed class WiredEvent
{
    private readonly List<(object Target, Action<object> Call, string Label)> listeners = new();

    public int Count => listeners.Count;

    /// <summary>Wires an operation of a target, e.g. <c>OnClick.Add(winState, s => s.Win())</c>.</summary>
    public WiredEvent Add<T>(T target, Action<T> call, string? label = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add((target, o => call((T)o), label ?? typeof(T).Name));
        return this;
    }

    /// <summary>Wires a free callable (no target to re-point).</summary>
    public WiredEvent Add(Action call, string? label = null)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add((call, _ => call(), label ?? "call"));
        return this;
    }

    public void Clear() => listeners.Clear();

    /// <summary>Calls every listener in order. A listener whose target was destroyed is skipped; one that fails is logged.</summary>
    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            var (target, call, label) = listeners[i];
            if (target is Component c && !c.IsAlive) continue;
            if (target is SceneObject o && !o.IsAlive) continue;
            try { call(target); }
            catch (Exception ex) { Log.Exception(new InvalidOperationException($"wired listener {label} failed", ex), target); }
        }
    }

    /// <summary>Invokes the event when it is present (a wired event may be absent).</summary>
    public static void InvokeIfPresent(WiredEvent? e) => e?.Invoke();

    internal WiredEvent CloneRemapped(Func<object, object> remap)
    {
        var copy = new WiredEvent();
        foreach (var (target, call, label) in listeners) copy.listeners.Add((remap(target), call, label));
        return copy;
    }
}
