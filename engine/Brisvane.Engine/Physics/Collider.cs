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
    /// <summary>
    /// The largest world size (edge, diameter, length) a collider may have. Beyond about ten times
    /// this, contacts sink through float rounding; beyond a few ten million units the solver's
    /// tree refuses the shape on every step and all physics stops. Larger values are refused by
    /// the setters and clamped (with a message) when an object's scale makes a shape larger.
    /// </summary>
    public const float MaxSize = 1e6f;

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
    internal int shapeVersion;           // grows with every change of a shape value
    internal int builtVersion;           // the version the shape was built at
    internal Quaternion builtAxisRotation = Quaternion.Identity;
    internal Vector3 builtShapeOffset;   // the shape's place and turn in its carrier, as built
    internal Quaternion builtShapeRotation = Quaternion.Identity;
    // The last shape taken out of the solver, with what it was built from, for reuse.
    internal RigidBodyShape? spareShape;
    internal int spareVersion;
    internal Vector3 spareScale;
    internal Quaternion spareAxisRotation = Quaternion.Identity;
    internal Vector3 spareOffset;
    internal Quaternion spareRotation = Quaternion.Identity;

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
        shapeVersion++;
        if (physicsId != 0) World.Physics.MarkForAttach(this);
    }

    public sealed override void HandleEnable() => World.Physics.AddCollider(this);

    public sealed override void HandleDisable() => World.Physics.RemoveCollider(this);

    /// <summary>Builds the solver shape at the given world scale, centred on the collider's local origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 worldScale, out Quaternion localRotation);

    /// <summary>A world size the solver can use: tiny or unusable sizes become tiny, huge ones the largest there is; both are logged.</summary>
    internal static float Usable(float value, string what, Collider c, float max = MaxSize)
    {
        if (value > 1e-4f && value <= max) return value;
        if (value > max)
        {
            Log.Error($"{c.GetType().Name} on {c.Name} has {what} {value} in the world, more than the physics world supports; {max} is used.", c);
            return max;
        }
        Log.Error($"{c.GetType().Name} on {c.Name} has {what} {value}; a tiny size is used instead.", c);
        return 1e-4f;
    }

    /// <summary>Refuses a local size that is not finite or larger than <see cref="MaxSize"/> (a setter's check).</summary>
    private protected bool SizeAllowed(float value, string member, float max = MaxSize)
    {
        if (!SettingCheck.Finite(value, this, member)) return false;
        if (MathF.Abs(value) <= max) return true;
        SettingCheck.Refuse(this, member, value, $"is larger than the physics world supports ({max})");
        return false;
    }
}
