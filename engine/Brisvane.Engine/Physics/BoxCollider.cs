/*
 * Gives a box-shaped collider its size, its world bounds and its solver shape. The size is stored
 * in local units; both Bounds and CreateShape multiply it by a world scale and drop the sign, so
 * mirrored objects work like unmirrored ones.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brisvane.Engine;

public sealed class BoxCollider : Collider
{
    [Authored] private Vector3 size = Vector3.One;

    /// <summary>Edge lengths in the object's local units (scaled by the object's scale).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            // All three sides are checked before anything is stored, so one refused side leaves
            // the old size whole.
            if (!SizeAllowed(value.X, nameof(Size) + ".x") || !SizeAllowed(value.Y, nameof(Size) + ".y")
                || !SizeAllowed(value.Z, nameof(Size) + ".z")) return;
            size = value;
            OnShapeChanged();
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var half = PhysicsMath.Abs(size * Transform.LossyScale) * 0.5f;
            return new Bounds(Transform.TransformPoint(Center), 2f * PhysicsMath.RotatedExtents(half, Transform.Rotation));
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 worldScale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        var s = PhysicsMath.Abs(size * worldScale);
        // The negated test also catches NaN, which a plain greater-than would let through.
        // Clamping here means an oversized box logs one error, not one per side.
        if (!(MathF.Max(s.X, MathF.Max(s.Y, s.Z)) <= MaxSize))
        {
            Log.Error($"BoxCollider on {Name} has a size {s} in the world, more than the physics world supports; no side is made longer than {MaxSize}.", this);
            s = Vector3.Min(s, new Vector3(MaxSize));
        }
        return new ColliderBoxShape(this, new Jitter2.LinearMath.JVector(
            Usable(s.X, "a size x of", this), Usable(s.Y, "a size y of", this), Usable(s.Z, "a size z of", this)));
    }
}
