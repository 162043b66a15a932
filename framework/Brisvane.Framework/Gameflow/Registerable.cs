using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// A behaviour that is registered with its scene manager for its whole life. A class X derives
/// from Registerable&lt;X, XManager&gt;.
/// </summary>
public abstract class Registerable<ElementType, ManagerType> : Behaviour
    where ElementType : class
    where ManagerType : AutoRegisterManager<ElementType>
{
    public override void HandleCreate()
    {
        var manager = GameInstance.GetManager<ManagerType>();
        manager?.RegisterElement(this as ElementType);
    }

    public override void HandleDestroy()
    {
        // During a scene change the old gameflow manager is destroyed but still referenced; its list still answers.
        if (GameInstance.GameflowMgr is null) return;
        var manager = GameInstance.GetManager<ManagerType>();
        manager?.UnregisterElement(this as ElementType);
    }
}
