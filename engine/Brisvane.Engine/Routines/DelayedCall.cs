using System.Collections;

namespace Brisvane.Engine;

/// <summary>The body of a routine that waits some scaled seconds and then calls an action; kept with its pooled routine.</summary>
internal sealed class DelayedCall : IEnumerator
{
    private readonly WaitSeconds wait = new(0f);
    private Action? action;
    private int step;

    public void Set(float seconds, Action then)
    {
        wait.Seconds = seconds;
        action = then;
        step = 0;
    }

    public object? Current => step == 1 ? wait : null;

    public bool MoveNext()
    {
        if (step == 0)
        {
            step = 1;
            return true;
        }
        step = 2;
        var then = action;
        action = null;
        then?.Invoke();
        return false;
    }

    public void Reset() => step = 0;

    public void Clear() => action = null;
}
