/*
 * Gives the physics solver a sphere and callers its bounds, both sized from one local radius
 * through WorldRadius.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brisvane.Engine;

public sealed class SphereCollider : Collider
{
    [Authored] private float radius = 0.5f;

    /// <summary>Radius in local units, scaled by the largest axis of the object's scale.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            // A refused value keeps the old radius and skips the shape change.
            if (!SizeAllowed(value, nameof(Radius), MaxSize / 2f)) return;
            radius = value;
            OnShapeChanged();
        }
    }

    internal float WorldRadius(Vector3 worldScale)
    {
        var s = PhysicsMath.Abs(worldScale);
        // A sphere cannot stretch per axis, so radius 0.5 at scale (1, -3, 2) gives 1.5.
        return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    public override Bounds Bounds
    {
        get
        {
            float r = MathF.Abs(WorldRadius(Transform.LossyScale));
            return new Bounds(Transform.TransformPoint(Center), new Vector3(2f * r));
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 worldScale, out Quaternion localRotation)
    {
        // A sphere is the same at every rotation, so no turn is needed.
        localRotation = Quaternion.Identity;
        return new ColliderSphereShape(this, Usable(WorldRadius(worldScale), "a radius of", this, MaxSize / 2f));
    }
}
