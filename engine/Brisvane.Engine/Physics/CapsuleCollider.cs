/*
 * Gives a capsule-shaped collider its dimensions, its world bounds and its solver shape. Both
 * Bounds and CreateShape get their numbers from WorldSize, which turns local radius and height
 * into a world radius and the half length of the segment between the cap centres.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brisvane.Engine;

public sealed class CapsuleCollider : Collider
{
    [Authored] private float radius = 0.5f;
    [Authored] private float height = 2f;
    [Authored] private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            // The limit is halved because MaxSize applies to the diameter.
            if (!SizeAllowed(value, nameof(Radius), MaxSize / 2f)) return;
            radius = value;
            OnShapeChanged();
        }
    }

    /// <summary>Total height, end cap to end cap.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!SizeAllowed(value, nameof(Height))) return;
            height = value;
            OnShapeChanged();
        }
    }

    /// <summary>The local axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (!SettingCheck.Within(value, 0, 2, this, nameof(Direction))) return;
            direction = value;
            OnShapeChanged();
        }
    }

    /// <summary>
    /// Any stored value is brought into 0..2, so the switches below can treat their default arm as
    /// one known axis.
    /// </summary>
    private int Axis => Math.Clamp(direction, 0, 2);

    /// <summary>World radius and half length of the inner segment at the given scale.</summary>
    internal void WorldSize(Vector3 worldScale, out float r, out float halfSegment)
    {
        var s = PhysicsMath.Abs(worldScale);
        int a = Axis;
        float radial = a switch
        {
            0 => MathF.Max(s.Y, s.Z),
            1 => MathF.Max(s.X, s.Z),
            _ => MathF.Max(s.X, s.Y),
        };
        // The larger of the two cross scales is used, as the cross-section must stay round. With
        // radius 0.5, height 2, direction 1 and scale (1, 3, 2), r is 1, h is 6 and halfSegment is
        // 2. A height below the diameter gives 0, which is a sphere.
        r = MathF.Abs(radius) * radial;
        float h = MathF.Abs(height) * PhysicsMath.Component(s, a);
        halfSegment = MathF.Max(h * 0.5f - r, 0f);
    }

    public override Bounds Bounds
    {
        get
        {
            WorldSize(Transform.LossyScale, out float r, out float half);
            var c = Transform.TransformPoint(Center);
            var axis = Transform.TransformDirection(PhysicsMath.Axis(Axis)) * half;
            // The box of a capsule is that of its segment grown by the radius on each axis: an
            // upright one with half 2 and r 1 has extents (1, 3, 1).
            var ext = PhysicsMath.Abs(axis) + new Vector3(r);
            return new Bounds(c, 2f * ext);
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 worldScale, out Quaternion localRotation)
    {
        WorldSize(worldScale, out float r, out float half);
        // The solver's capsule lies along y; turn it onto the chosen axis.
        localRotation = Axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        float length = 2f * half;
        // Usable is called only for excess length, since it would log an error for a length of 0,
        // which is valid here.
        if (length > MaxSize) length = Usable(length, "a length of", this);
        return new ColliderCapsuleShape(this, Usable(r, "a radius of", this, MaxSize / 2f), length);
    }
}
