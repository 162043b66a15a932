using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// A collision shape on a scene object. Without a rigid body on the object or a parent it is
/// static; with <see cref="IsTrigger"/> it is a volume that reports overlaps instead of colliding.
/// Its layer is its object's layer.
/// </summary>
[StartupPriority(EnginePriority.Physics)]
public abstract class Collider : Behaviour
{
    [Authored] public Vector3 center;
    [Authored] public bool isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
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
    public RigidBody? AttachedRigidBody => SceneObject.GetComponentInParent<RigidBody>();

    /// <summary>World-space box around the shape.</summary>
    public virtual Bounds Bounds => new(Transform.TransformPoint(center), Vector3.Zero);

    /// <summary>The point of <see cref="Bounds"/> closest to p.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 p) => Bounds.ClosestPoint(p);

    /// <summary>Called when a shape parameter changes so the physics world can rebuild the shape.</summary>
    protected virtual void OnShapeChanged() { }
}
