using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>Knows every live resetable of the scene and resets them all on request.</summary>
public class ResetableManager : AutoRegisterManager<Resetable>
{
    /// <summary>
    /// Resets a snapshot of the registered set: one that registers during the pass waits for the
    /// next, one that unregisters during it is still reset. One destroyed before the pass (earlier
    /// in the frame, still registered until the frame ends) is gone and left out.
    /// </summary>
    public void ResetAll()
    {
        if (registeredElements.Count == 0) return;
        var snapshot = registeredElements.Where(r => r.IsPresent()).ToArray();
        foreach (var resetable in snapshot) resetable.OnReset();
    }
}
