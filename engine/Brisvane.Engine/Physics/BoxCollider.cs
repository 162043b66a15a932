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
            if (!SettingCheck.Finite(value, this, nameof(Size))) return;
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
        return new ColliderBoxShape(this, new Jitter2.LinearMath.JVector(
            Positive(s.X, "a size x of", this), Positive(s.Y, "a size y of", this), Positive(s.Z, "a size z of", this)));
    }
}
