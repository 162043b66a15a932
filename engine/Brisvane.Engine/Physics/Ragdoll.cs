using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// A jointed climber body: hips, chest, head, upper and lower arms and legs, each a rigid body
/// with a collider, held by ball-socket joints. <see cref="Build(SceneObject, RagdollBlueprint?)"/>
/// makes the parts as the first children of a root (hips at child index 0), live or inside a
/// template; <see cref="Find"/> gives the parts of an instantiated copy back.
/// </summary>
/// <remarks>
/// Part names: "Hips", "Chest", "Head", "UpperArm.L", "LeftArm", "UpperArm.R", "RightArm",
/// "UpperLeg.L", "LeftLeg", "UpperLeg.R", "RightLeg" (after <see cref="RagdollBlueprint.NamePrefix"/>). Only the limb
/// ends (the lower arms and legs) carry the words LeftArm, RightArm, LeftLeg and RightLeg. Left
/// is -x. The hips sit at the root's origin, the arms reach up and out, the legs down.
/// The parts of one ragdoll never touch each other, and by default never touch another ragdoll.
/// </remarks>
public sealed class Ragdoll
{
    public const string HipsName = "Hips";
    public const string ChestName = "Chest";
    public const string HeadName = "Head";
    public const string LeftUpperArmName = "UpperArm.L";
    public const string LeftArmName = "LeftArm";
    public const string RightUpperArmName = "UpperArm.R";
    public const string RightArmName = "RightArm";
    public const string LeftUpperLegName = "UpperLeg.L";
    public const string LeftLegName = "LeftLeg";
    public const string RightUpperLegName = "UpperLeg.R";
    public const string RightLegName = "RightLeg";

    // Child order under the root; the hips first.
    private static readonly string[] partNames =
    {
        HipsName, ChestName, HeadName, LeftUpperArmName, LeftArmName, RightUpperArmName, RightArmName,
        LeftUpperLegName, LeftLegName, RightUpperLegName, RightLegName,
    };

    private readonly RigidBody[] bodies;
    private readonly BallSocketJoint[] joints;
    private readonly SceneObject[] limbs;

    private Ragdoll(SceneObject root, RigidBody[] bodies)
    {
        Root = root;
        this.bodies = bodies;
        var js = new List<BallSocketJoint>(10);
        foreach (var b in bodies)
        {
            var j = b.GetComponent<BallSocketJoint>();
            if (j is not null) js.Add(j);
        }
        joints = js.ToArray();
        limbs = new[] { LeftArm.SceneObject, RightArm.SceneObject, LeftLeg.SceneObject, RightLeg.SceneObject };
    }

    public SceneObject Root { get; }
    public RigidBody Hips => bodies[0];
    public RigidBody Chest => bodies[1];
    public RigidBody Head => bodies[2];
    public RigidBody LeftUpperArm => bodies[3];
    /// <summary>The left lower arm, the end of the left arm.</summary>
    public RigidBody LeftArm => bodies[4];
    public RigidBody RightUpperArm => bodies[5];
    public RigidBody RightArm => bodies[6];
    public RigidBody LeftUpperLeg => bodies[7];
    public RigidBody LeftLeg => bodies[8];
    public RigidBody RightUpperLeg => bodies[9];
    public RigidBody RightLeg => bodies[10];

    /// <summary>Every part, hips first, in child order.</summary>
    public IReadOnlyList<RigidBody> Bodies => bodies;

    public IReadOnlyList<BallSocketJoint> Joints => joints;

    /// <summary>The four limb ends: left arm, right arm, left leg, right leg.</summary>
    public IReadOnlyList<SceneObject> Limbs => limbs;

    public int CollisionGroup => Hips.CollisionGroup;

    /// <summary>The largest anchor drift over the joints, world units.</summary>
    public float MaxJointError
    {
        get
        {
            float e = 0f;
            foreach (var j in joints) e = MathF.Max(e, j.Error);
            return e;
        }
    }

    public static Ragdoll Build(World world, SceneObject parent, RagdollBlueprint? blueprint = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (parent.World != world) Log.Error($"{parent.Name} belongs to another world; the ragdoll is built in its own world.", parent);
        return Build(parent, blueprint);
    }

    /// <summary>Builds the parts as the first children of the parent (a live object or a template).</summary>
    public static Ragdoll Build(SceneObject parent, RagdollBlueprint? blueprint = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        blueprint ??= RagdollBlueprint.Default;
        var world = parent.World;
        float k = blueprint.Scale > 0f && float.IsFinite(blueprint.Scale) ? blueprint.Scale : 1f;
        if (k != blueprint.Scale) Log.Error($"Ragdoll scale {blueprint.Scale} is not a positive number; 1 is used.", parent);
        int group = blueprint.CollisionGroup != 0 ? blueprint.CollisionGroup : world.Physics.NewRagdollGroup();

        bool live = !parent.IsTemplate;
        if (live) world.BeginBatch();
        try
        {
            var b = new RigidBody[partNames.Length];
            float hh = blueprint.HipsSize.Y * 0.5f * k;
            float chestTop = hh + blueprint.ChestSize.Y * k;
            float armA = blueprint.ArmAngle * MathUtil.Deg2Rad;
            float legA = blueprint.LegAngle * MathUtil.Deg2Rad;

            b[0] = Box(parent, blueprint, HipsName, Vector3.Zero, blueprint.HipsSize * k, blueprint.HipsMass, group);
            b[1] = Box(parent, blueprint, ChestName, new Vector3(0f, hh + blueprint.ChestSize.Y * 0.5f * k, 0f), blueprint.ChestSize * k, blueprint.ChestMass, group);
            Joint(b[1], b[0], new Vector3(0f, -blueprint.ChestSize.Y * 0.5f * k, 0f), blueprint.Spine);
            b[2] = Sphere(parent, blueprint, HeadName, new Vector3(0f, chestTop + blueprint.HeadRadius * k, 0f), blueprint.HeadRadius * k, blueprint.HeadMass, group);
            Joint(b[2], b[1], new Vector3(0f, -blueprint.HeadRadius * k, 0f), blueprint.Neck);

            for (int side = 0; side < 2; side++)
            {
                float sx = side == 0 ? -1f : 1f;
                var shoulder = new Vector3(sx * blueprint.ChestSize.X * 0.5f * k, chestTop - blueprint.UpperArmRadius * k, 0f);
                var armDir = new Vector3(sx * MathF.Sin(armA), MathF.Cos(armA), 0f);
                int i = side == 0 ? 3 : 5;
                b[i] = Limb(parent, blueprint, partNames[i], shoulder, armDir, blueprint.UpperArmRadius * k, blueprint.UpperArmLength * k, blueprint.UpperArmMass, group, b[1], blueprint.Shoulder, out var elbow);
                b[i + 1] = Limb(parent, blueprint, partNames[i + 1], elbow, armDir, blueprint.LowerArmRadius * k, blueprint.LowerArmLength * k, blueprint.LowerArmMass, group, b[i], blueprint.Elbow, out _);

                var hip = new Vector3(sx * blueprint.HipsSize.X * 0.25f * k, -hh, 0f);
                var legDir = new Vector3(sx * MathF.Sin(legA), -MathF.Cos(legA), 0f);
                int l = side == 0 ? 7 : 9;
                b[l] = Limb(parent, blueprint, partNames[l], hip, legDir, blueprint.UpperLegRadius * k, blueprint.UpperLegLength * k, blueprint.UpperLegMass, group, b[0], blueprint.Hip, out var knee);
                b[l + 1] = Limb(parent, blueprint, partNames[l + 1], knee, legDir, blueprint.LowerLegRadius * k, blueprint.LowerLegLength * k, blueprint.LowerLegMass, group, b[l], blueprint.Knee, out _);
            }

            for (int i = 0; i < b.Length; i++) b[i].Transform.SetSiblingIndex(i);
            return new Ragdoll(parent, b);
        }
        finally
        {
            if (live) world.EndBatch();
        }
    }

    /// <summary>The ragdoll whose parts are the children of root (an instantiated copy, say); null when a part is missing.</summary>
    public static Ragdoll? Find(SceneObject root, string namePrefix = "")
    {
        ArgumentNullException.ThrowIfNull(root);
        var b = new RigidBody[partNames.Length];
        for (int i = 0; i < partNames.Length; i++)
        {
            var t = root.Transform.Find(namePrefix + partNames[i]);
            var body = t?.SceneObject.GetComponent<RigidBody>();
            if (body is null) return null;
            b[i] = body;
        }
        return new Ragdoll(root, b);
    }

    private static SceneObject Part(SceneObject parent, RagdollBlueprint blueprint, string name, Vector3 position, Quaternion rotation)
    {
        var obj = parent.CreateChild(blueprint.NamePrefix + name);
        obj.Tag = blueprint.Tag;
        obj.Layer = blueprint.Layer;
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        return obj;
    }

    private static RigidBody Body(SceneObject obj, RagdollBlueprint blueprint, float mass, int group)
    {
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.ContinuousCollision = blueprint.ContinuousCollision;
        rb.LinearDamping = blueprint.LinearDamping;
        rb.AngularDamping = blueprint.AngularDamping;
        rb.CollisionGroup = group;
        rb.CollidesWithOtherGroups = blueprint.CollidesWithOtherGroups;
        return rb;
    }

    private static RigidBody Box(SceneObject parent, RagdollBlueprint blueprint, string name, Vector3 position, Vector3 size, float mass, int group)
    {
        var obj = Part(parent, blueprint, name, position, Quaternion.Identity);
        var rb = Body(obj, blueprint, mass, group);
        obj.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    private static RigidBody Sphere(SceneObject parent, RagdollBlueprint blueprint, string name, Vector3 position, float radius, float mass, int group)
    {
        var obj = Part(parent, blueprint, name, position, Quaternion.Identity);
        var rb = Body(obj, blueprint, mass, group);
        obj.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }

    /// <summary>A capsule that starts at the joint and points along dir; end gives where the next joint goes.</summary>
    private static RigidBody Limb(SceneObject parent, RagdollBlueprint blueprint, string name, Vector3 joint, Vector3 dir, float radius, float length,
        float mass, int group, RigidBody connected, JointLimit limit, out Vector3 end)
    {
        float height = length + 2f * radius;
        var obj = Part(parent, blueprint, name, joint + dir * (height * 0.5f), FromUp(dir));
        var rb = Body(obj, blueprint, mass, group);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = 1;
        Joint(rb, connected, new Vector3(0f, -height * 0.5f, 0f), limit);
        end = joint + dir * height;
        return rb;
    }

    private static void Joint(RigidBody body, RigidBody connected, Vector3 anchor, JointLimit limit)
    {
        var j = body.SceneObject.AddComponent<BallSocketJoint>();
        j.ConnectedBody = connected;
        j.Anchor = anchor;
        j.Axis = Vector3.UnitY;
        j.SwingLimit = limit.Swing;
        j.TwistLimit = limit.Twist;
    }

    /// <summary>The rotation that turns +y onto dir.</summary>
    private static Quaternion FromUp(Vector3 dir)
    {
        dir = Vector3.Normalize(dir);
        float d = Vector3.Dot(Vector3.UnitY, dir);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
