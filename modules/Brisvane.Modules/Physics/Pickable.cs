using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// A collectable: an object on one of the chosen layers that enters its trigger volume (or, when
/// enabled, collides with it) picks it. Picking removes nothing by itself; listeners do.
/// </summary>
public class Pickable : Behaviour
{
    /// <summary>The layers whose objects can pick this, bit n for layer n.</summary>
    [Authored] public int pickableBy;
    [Authored] public bool pickableByTrigger = true;
    [Authored] public bool pickableByCollision;

    /// <summary>Wired listeners, run on every pick after <see cref="onPicked"/>; may be absent.</summary>
    [Authored(Optional = true)] public WiredEvent? onPickedEvent;

    /// <summary>Raised on every pick with the pickable and the object that picked it.</summary>
    public event Action<Pickable, SceneObject>? onPicked;

    /// <summary>Development builds name a set-up in which no contact could ever pick it.</summary>
    public override void HandleCreate()
    {
        if (!Log.DevelopmentBuild || (!pickableByTrigger && !pickableByCollision)) return;
        var collider = GetComponent<Collider>();
        if (collider is null)
            Debug.LogWarning($"Pickable on {Name} has no collider, so no contact picks it (only Pick() does). Add a trigger collider to {Name}.", this);
        else if (pickableByTrigger && !pickableByCollision && !collider.IsTrigger)
            Debug.LogWarning($"Pickable on {Name} is picked by trigger, but its {collider.GetType().Name} is solid, so nothing ever enters it. Set IsTrigger on it, or pickableByCollision.", this);
        else if (pickableByCollision && !pickableByTrigger && collider.IsTrigger)
            Debug.LogWarning($"Pickable on {Name} is picked by collision, but its {collider.GetType().Name} is a trigger, so nothing ever collides with it. Clear its IsTrigger, or set pickableByTrigger.", this);
    }

    public override void HandleTriggerEnter(Collider other)
    {
        var picker = other.SceneObject;
        if (pickableByTrigger && pickableBy.ContainsLayer(picker.Layer)) Pick(picker);
    }

    public override void HandleCollisionEnter(Collision collision)
    {
        // The other object is the one holding the other body, or the other collider's when it has none.
        var picker = collision.SceneObject;
        if (pickableByCollision && pickableBy.ContainsLayer(picker.Layer)) Pick(picker);
    }

    /// <summary>Picks this on behalf of an object, whatever the contact rules say.</summary>
    public virtual void Pick(SceneObject picker)
    {
        onPicked?.Invoke(this, picker);
        onPickedEvent?.Invoke();
    }

    /// <summary>For wired listeners: removes the pickable's object at the end of the frame.</summary>
    public void DestroySceneObject() => World.Destroy(SceneObject);
}
