using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Brisvane.Engine;

/// <summary>
/// Holds this object's rigid body to another body (or to a fixed point in the world when no body
/// is connected) at an anchor, with an optional swing cone and twist range about an axis, as the
/// shoulders and knees of a ragdoll. The rest pose is the pose in which the joint is first made.
/// Needs a <see cref="RigidBody"/> on the same object.
/// </summary>
[StartupPriority(EnginePriority.Physics)]
public sealed class BallSocketJoint : Behaviour
{
    /// <summary>At this limit or above, the motion is free.</summary>
    public const float Free = 180f;

    [Authored(Optional = true)] private RigidBody? connectedBody;
    [Authored] private Vector3 anchor;
    [Authored] private Vector3 axis = Vector3.UnitY;
    [Authored] private float swingLimit = Free;
    [Authored] private float twistLimit = Free;

    internal BallSocket? socket;
    internal ConeLimit? cone;
    internal TwistAngle? twist;
    internal bool reported;

    /// <summary>The body held; none holds this one to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Changed();
        }
    }

    /// <summary>Where the bodies are held together, in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            if (!SettingCheck.Finite(value, this, nameof(Anchor))) return;
            anchor = value;
            Changed();
        }
    }

    /// <summary>The twist axis (and the cone's middle), in this object's local space.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            if (!SettingCheck.Finite(value, this, nameof(Axis))) return;
            axis = value;
            Changed();
        }
    }

    /// <summary>Largest angle, degrees, between the axis now and at rest; 180 or more leaves the swing free.</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set
        {
            if (!SettingCheck.NotNegative(value, this, nameof(SwingLimit))) return;
            swingLimit = value;
            Changed();
        }
    }

    /// <summary>Largest turn, degrees, either way about the axis; 180 or more leaves the twist free.</summary>
    public float TwistLimit
    {
        get => twistLimit;
        set
        {
            if (!SettingCheck.NotNegative(value, this, nameof(TwistLimit))) return;
            twistLimit = value;
            Changed();
        }
    }

    /// <summary>True while the joint holds (both bodies in the simulation).</summary>
    public bool IsConnected => socket is { IsValid: true };

    /// <summary>How far apart the two anchor points have drifted, world units (0 when not connected).</summary>
    public float Error
    {
        get
        {
            if (socket is not { IsValid: true } s) return 0f;
            return (s.Anchor1.ToV() - s.Anchor2.ToV()).Length();
        }
    }

    /// <summary>The anchor on this body, world space.</summary>
    public Vector3 WorldAnchor => socket is { IsValid: true } s ? s.Anchor2.ToV() : Transform.TransformPoint(anchor);

    public override void HandleEnable() => World.Physics.AddJoint(this);

    public override void HandleDisable() => World.Physics.RemoveJoint(this);

    private void Changed()
    {
        if (OwnerOrNull is { IsTemplate: false } obj) obj.World.Physics.JointChanged(this);
    }
}
