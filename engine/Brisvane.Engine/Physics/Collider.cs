using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Brisvane.Engine;

/// <summary>
/// A collision shape on a scene object. Without a rigid body on the object or a parent it is
/// static; with <see cref="IsTrigger"/> it is a volume that reports overlaps instead of colliding.
/// Its layer is its object's layer. Every shape value goes through its property, on a template
/// or a live collider alike: the property checks the value and rebuilds the shape.
/// </summary>
[StartupPriority(EnginePriority.Physics)]
public abstract class Collider : Behaviour
{
    [Authored] private Vector3 center;
    [Authored] private bool isTrigger;

    // Registration state, owned by the physics world.
    internal int physicsId;              // non-zero while registered
    internal RigidBodyShape? shape;      // the built shape, in the tree
    internal JBody? carrier;             // the solver body holding the shape
    internal RigidBody? owner;           // the rigid body it moves with; null when static
    internal bool builtTrigger;          // the trigger flag the shape was built with
    internal bool pendingAttach;
    internal int syncedVersion;
    internal Vector3 builtScale;
    internal Vector3 builtOffset;        // pose of the shape in its carrier's frame (child colliders)
    internal Quaternion builtRotation = Quaternion.Identity;
    internal bool isCompoundChild;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!SettingCheck.Finite(value, this, nameof(Center))) return;
            center = value;
            OnShapeChanged();
        }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            OnShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, if any (on its object or the nearest parent).</summary>
    public RigidBody? AttachedRigidBody => physicsId != 0 ? owner : SceneObject.GetComponentInParent<RigidBody>();

    /// <summary>World-space box around the shape.</summary>
    public virtual Bounds Bounds => new(Transform.TransformPoint(center), Vector3.Zero);

    /// <summary>The point of <see cref="Bounds"/> closest to p.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 p) => Bounds.ClosestPoint(p);

    /// <summary>Called when a shape parameter changes so the physics world can rebuild the shape.</summary>
    protected virtual void OnShapeChanged()
    {
        if (physicsId != 0) World.Physics.MarkForAttach(this);
    }

    public sealed override void HandleEnable() => World.Physics.AddCollider(this);

    public sealed override void HandleDisable() => World.Physics.RemoveCollider(this);

    /// <summary>Builds the solver shape at the given world scale, centred on the collider's local origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 worldScale, out Quaternion localRotation);

    /// <summary>True when every size is usable; logs the problem otherwise (the shape is then built clamped).</summary>
    internal static float Positive(float value, string what, Collider c)
    {
        if (value > 1e-4f && float.IsFinite(value)) return value;
        Log.Error($"{c.GetType().Name} on {c.Name} has {what} {value}; a tiny size is used instead.", c);
        return 1e-4f;
    }
}
