using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// What <see cref="Ragdoll.Build(SceneObject, RagdollBlueprint?)"/> makes. The defaults give a climber
/// about 12 units tall weighing about 8.2, with joint limits that stay stable under launch
/// forces of 12000 to 24000 for one step. Change what you need with a <c>with</c> expression.
/// Capsule lengths are of the straight middle part (end caps not included).
/// </summary>
public sealed record RagdollBlueprint
{
    public static RagdollBlueprint Default { get; } = new();

    /// <summary>Put in front of every part's name ("Hips", "LeftArm", ...).</summary>
    public string NamePrefix { get; init; } = "";

    /// <summary>Tag of every part object.</summary>
    public string Tag { get; init; } = "Untagged";

    /// <summary>Layer of every part object.</summary>
    public int Layer { get; init; }

    /// <summary>Scales every size and position (not the masses).</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Arms at rest, degrees from straight up: 0 points them up, 90 out to the sides.</summary>
    public float ArmAngle { get; init; } = 45f;

    /// <summary>Legs at rest, degrees from straight down.</summary>
    public float LegAngle { get; init; } = 15f;

    public Vector3 HipsSize { get; init; } = new(2.4f, 1.4f, 1.3f);
    public Vector3 ChestSize { get; init; } = new(2.6f, 2.9f, 1.3f);
    public float HeadRadius { get; init; } = 0.85f;
    public float UpperArmRadius { get; init; } = 0.35f;
    public float UpperArmLength { get; init; } = 1.7f;
    public float LowerArmRadius { get; init; } = 0.3f;
    public float LowerArmLength { get; init; } = 1.8f;
    public float UpperLegRadius { get; init; } = 0.45f;
    public float UpperLegLength { get; init; } = 2.0f;
    public float LowerLegRadius { get; init; } = 0.4f;
    public float LowerLegLength { get; init; } = 2.2f;

    public float HipsMass { get; init; } = 1.31f;
    public float ChestMass { get; init; } = 1.80f;
    public float HeadMass { get; init; } = 0.66f;
    public float UpperArmMass { get; init; } = 0.41f;
    public float LowerArmMass { get; init; } = 0.33f;
    public float UpperLegMass { get; init; } = 0.90f;
    public float LowerLegMass { get; init; } = 0.57f;

    public JointLimit Spine { get; init; } = new(30f, 30f);
    public JointLimit Neck { get; init; } = new(40f, 60f);
    public JointLimit Shoulder { get; init; } = new(100f, 60f);
    public JointLimit Elbow { get; init; } = new(90f, 20f);
    public JointLimit Hip { get; init; } = new(80f, 30f);
    public JointLimit Knee { get; init; } = new(90f, 10f);

    public float LinearDamping { get; init; } = 0.002f;
    public float AngularDamping { get; init; } = 0.005f;

    /// <summary>Sweep the parts against thin colliders during fast flights.</summary>
    public bool ContinuousCollision { get; init; } = true;

    /// <summary>Collision group of the parts; 0 takes a new group for this ragdoll.</summary>
    public int CollisionGroup { get; init; }

    /// <summary>Whether the parts touch bodies of other groups (other ragdolls); off by default.</summary>
    public bool CollidesWithOtherGroups { get; init; }

    public float TotalMass => HipsMass + ChestMass + HeadMass + 2f * (UpperArmMass + LowerArmMass + UpperLegMass + LowerLegMass);
}
