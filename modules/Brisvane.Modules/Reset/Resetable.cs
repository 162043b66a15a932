using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// Marks an object that can return to its starting state without a scene reload and announces
/// each reset; subclasses add what their reset restores. Registered with the scene's
/// <see cref="ResetableManager"/> while it lives.
/// </summary>
[RequireManager(typeof(ResetableManager))]
public class Resetable : Registerable<Resetable, ResetableManager>
{
    /// <summary>Wired listeners, run on every reset after <see cref="onReset"/>; may be absent.</summary>
    [Authored(Optional = true)] public WiredEvent? onResetEvent;

    /// <summary>Raised on every reset.</summary>
    public event Action<Resetable>? onReset;

    /// <summary>Performs the reset; callable directly, from a wired event or through the manager.</summary>
    public virtual void OnReset()
    {
        onReset?.Invoke(this);
        onResetEvent?.Invoke();
    }
}
