using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// Removes every object that enters its trigger volume: a pooled object goes back to its pool
/// whole, whichever of its colliders entered (the nearest <see cref="Poolable"/> from the collider
/// up to the object of the body it moves with); anything else has the collider's own object
/// destroyed. It filters no layer.
/// </summary>
public class Deadzone : Behaviour
{
    [Authored] public bool checkPoolable = true;

    /// <summary>
    /// Its collider is a trigger volume whether or not <see cref="HandleValidate"/> ran: a solid
    /// one would be a floor that removes nothing. A zone with no collider at all is named.
    /// </summary>
    public override void HandleCreate()
    {
        var collider = GetComponent<Collider>();
        if (collider is null)
        {
            if (Log.DevelopmentBuild)
                Debug.LogWarning($"Deadzone on {Name} has no collider, so nothing can enter it. Add a collider to {Name} (HandleValidate adds a box).", this);
            return;
        }
        if (!collider.IsTrigger) collider.IsTrigger = true;
    }

    public override void HandleTriggerEnter(Collider other) => OnObjectEntered(other);

    /// <summary>Authoring step: the zone's object gets a collider when it has none, and its collider becomes a trigger volume.</summary>
    public virtual void HandleValidate()
    {
        var collider = GetComponent<Collider>() ?? SceneObject.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
    }

    protected virtual void OnObjectEntered(Collider other)
    {
        var entered = other.SceneObject;
        if (checkPoolable)
        {
            var poolable = PooledObjectOf(other);
            if (poolable is not null)
            {
                poolable.Release(true);
                return;
            }
        }
        World.Destroy(entered);
    }

    // A pooled object may carry its collider on a child of its root. The search stops at the body
    // the collider moves with: a loose block inside a bigger pooled thing is not that thing.
    private static Poolable? PooledObjectOf(Collider collider)
    {
        var last = collider.AttachedRigidBody?.Transform ?? collider.Transform;
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var poolable = t.SceneObject.GetComponent<Poolable>();
            if (poolable is not null) return poolable;
            if (t == last) break;
        }
        return null;
    }
}
