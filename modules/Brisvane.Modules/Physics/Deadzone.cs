using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// Removes every object that enters its trigger volume: pooled objects go back to their pool,
/// others are destroyed. It acts on the object carrying the entering collider, on any layer.
/// </summary>
public class Deadzone : Behaviour
{
    [Authored] public bool checkPoolable = true;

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
            var poolable = entered.GetComponent<Poolable>();
            if (poolable is not null)
            {
                poolable.Release(true);
                return;
            }
        }
        World.Destroy(entered);
    }
}
