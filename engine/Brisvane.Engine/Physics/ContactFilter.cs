using Jitter2.Collision;

namespace Brisvane.Engine;

/// <summary>
/// Decides which shape pairs the solver tests for contact: never a trigger volume (triggers are
/// found by overlap tests after the step), and never two bodies kept apart by their groups.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var a = sa.Collider;
        var b = sb.Collider;
        if (a.builtTrigger || b.builtTrigger) return false;
        var ba = a.owner;
        var bb = b.owner;
        return ba is null || bb is null || RigidBody.MayTouch(ba, bb);
    }
}
