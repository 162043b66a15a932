using System.Numerics;
using Brisvane.Engine;
using Slingclimb.Art;
using Slingclimb.Climbing;
using Slingclimb.Course;
using Slingclimb.Feedback;
using static Slingclimb.Climbing.ClimberTuning;

namespace Slingclimb.Composition;

/// <summary>
/// The "Game Characters" template: the player's climber "PlayerMesh", the rival "Nemesis" (each a
/// ragdoll with its hips at child 0, four limbs with a Stick, a jetpack model, grab and impact
/// effects and a wall-ray origin), the "CamFollow" object the camera tracks, and the "Pseudo"
/// anchor over the rival's head.
/// </summary>
internal static class CharactersTemplate
{
    public const string Name = SceneNames.Characters;

    public static SceneObject Build(World world)
    {
        var root = world.CreateTemplate(Name);

        var player = Climber(root, SceneNames.PlayerMesh, SceneTags.Player, new Vector3(PlayerLane, 0f, -WallGap), Palette.Player, out var playerParts);
        var p = player.AddComponent<Player>();
        Wire(p, playerParts);
        player.AddComponent<MainCharacter>();
        var tag = playerParts.Ragdoll.Head.SceneObject.CreateChild(SceneNames.PlayerTag);
        tag.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);

        var rival = Climber(root, SceneNames.Nemesis, SceneTags.Nemesis, new Vector3(RivalLane, 0f, -WallGap), Palette.Rival, out var rivalParts);
        var n = rival.AddComponent<Nemesis>();
        n.rb = rivalParts.Ragdoll.Hips;
        n.checkForWall = rivalParts.WallRay;
        n.stickyParts = rivalParts.Ragdoll.Limbs.ToArray();
        n.woof = rivalParts.Woof;
        n.impact = rivalParts.Impact;
        n.jetpack = rivalParts.Jetpack;
        var pseudo = rivalParts.Ragdoll.Head.SceneObject.CreateChild(SceneNames.Pseudo);
        pseudo.Transform.LocalPosition = new Vector3(0f, 2.8f, 0f);

        var follow = root.CreateChild(SceneNames.CamFollow);
        follow.Transform.LocalPosition = new Vector3(PlayerLane * 0.55f, 0f, 0f);
        follow.AddComponent<CameraTarget>();
        return root;
    }

    private static void Wire(Player p, Parts parts)
    {
        p.rb = parts.Ragdoll.Hips;
        p.checkForWall = parts.WallRay;
        p.stickyParts = parts.Ragdoll.Limbs.ToArray();
        p.woof = parts.Woof;
        p.impact = parts.Impact;
        p.jetpack = parts.Jetpack;
    }

    private sealed record Parts(Ragdoll Ragdoll, SceneObject WallRay, ParticleEffect[] Woof, ParticleEffect Impact, SceneObject Jetpack);

    private static SceneObject Climber(SceneObject root, string name, string tag, Vector3 position, Palette.Outfit outfit, out Parts parts)
    {
        var climber = root.CreateChild(name);
        climber.Transform.LocalPosition = position;
        var ragdoll = Ragdoll.Build(climber, RagdollBlueprint.Default with { Tag = tag, Layer = BodyLayer, ArmAngle = 32f, LegAngle = 22f, Scale = ClimberScale });
        Dress(ragdoll, outfit);
        KeepToWallPlane(ragdoll);

        foreach (var limb in ragdoll.Limbs)
        {
            var stick = limb.AddComponent<Stick>();
            stick.Enabled = false;
        }

        var hips = ragdoll.Hips.SceneObject;
        var wallRay = hips.CreateChild("WallRay");

        var blueprint = RagdollBlueprint.Default;
        float handOffset = (blueprint.LowerArmLength + 2f * blueprint.LowerArmRadius) * 0.5f;
        var woofL = Effects.ChalkPuff(Look(ragdoll.LeftArm), "Chalk L", new Vector3(0f, handOffset, 0f));
        var woofR = Effects.ChalkPuff(Look(ragdoll.RightArm), "Chalk R", new Vector3(0f, handOffset, 0f));
        var impact = Effects.ImpactRing(Look(ragdoll.Chest), "Impact", new Vector3(0f, 0f, -0.7f), outfit.Helmet);

        var jetpack = JetpackModel(Look(ragdoll.Chest), outfit);
        jetpack.SetActive(false);

        parts = new Parts(ragdoll, wallRay, new[] { woofL, woofR }, impact, jetpack);
        return climber;
    }

    /// <summary>
    /// The climb is played in the plane of the wall: the torso may not drift away from the wall or
    /// turn its back to the side, the hips keep to their lane, and the upper limbs stay in the plane too. The hands and feet are
    /// left free (the wall grab sets and clears their constraints).
    /// </summary>
    private static void KeepToWallPlane(Ragdoll r)
    {
        const RigidbodyConstraints plane = RigidbodyConstraints.FreezePositionZ;
        const RigidbodyConstraints torso = plane | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        // The hips also keep to their lane: launches are straight up.
        r.Hips.Constraints = torso | RigidbodyConstraints.FreezePositionX;
        r.Chest.Constraints = torso;
        r.Head.Constraints = plane;
        r.LeftUpperArm.Constraints = plane;
        r.RightUpperArm.Constraints = plane;
        r.LeftUpperLeg.Constraints = plane;
        r.RightUpperLeg.Constraints = plane;
    }

    /// <summary>Clothes and skin: visual children scaled to each body's collider.</summary>
    private static void Dress(Ragdoll r, Palette.Outfit o)
    {
        var blueprint = RagdollBlueprint.Default;
        var shirt = Meshes.Lit("Shirt", o.Shirt, 0.35f);
        var pants = Meshes.Lit("Pants", o.Pants, 0.25f);
        var skin = Meshes.Lit("Skin", o.Skin, 0.3f);
        var helmet = Meshes.Lit("Helmet", o.Helmet, 0.7f);
        var shoes = Meshes.Lit("Shoes", o.Shoes, 0.4f);
        var pack = Meshes.Lit("Pack", o.Pack, 0.35f);

        Meshes.Add(Look(r.Hips), "Shorts", PrimitiveType.Sphere, pants, Vector3.Zero, blueprint.HipsSize * new Vector3(1.08f, 1.2f, 1.1f));
        var chest = Look(r.Chest);
        Meshes.Add(chest, "Torso", PrimitiveType.Sphere, shirt, Vector3.Zero, blueprint.ChestSize * new Vector3(1.05f, 1.08f, 1.05f));
        // A chalk bag on the back, which is what the camera sees.
        Meshes.Add(chest, "Chalk Bag", PrimitiveType.Capsule, pack, new Vector3(0f, -0.6f, -0.72f), new Vector3(0.9f, 0.45f, 0.6f));
        Meshes.Add(chest, "Stripe", PrimitiveType.Cube, Meshes.Lit("Stripe", Palette.White, 0.4f), new Vector3(0f, 0.5f, -0.6f),
            new Vector3(blueprint.ChestSize.X * 0.9f, 0.32f, 0.2f));

        var head = Look(r.Head);
        float hr = blueprint.HeadRadius;
        Meshes.Add(head, "Face", PrimitiveType.Sphere, skin, Vector3.Zero, new Vector3(hr * 2f));
        Meshes.Add(head, "Helmet", PrimitiveType.Sphere, helmet, new Vector3(0f, hr * 0.28f, -0.05f), new Vector3(hr * 2.18f, hr * 1.75f, hr * 2.18f));
        Meshes.Add(head, "Helmet Rim", PrimitiveType.Cylinder, helmet, new Vector3(0f, -hr * 0.05f, -0.05f),
            new Vector3(hr * 2.3f, 0.09f, hr * 2.3f));

        Limb(r.LeftUpperArm, shirt, blueprint.UpperArmRadius, blueprint.UpperArmLength);
        Limb(r.RightUpperArm, shirt, blueprint.UpperArmRadius, blueprint.UpperArmLength);
        Limb(r.LeftArm, skin, blueprint.LowerArmRadius, blueprint.LowerArmLength);
        Limb(r.RightArm, skin, blueprint.LowerArmRadius, blueprint.LowerArmLength);
        Limb(r.LeftUpperLeg, pants, blueprint.UpperLegRadius, blueprint.UpperLegLength);
        Limb(r.RightUpperLeg, pants, blueprint.UpperLegRadius, blueprint.UpperLegLength);
        Limb(r.LeftLeg, pants, blueprint.LowerLegRadius, blueprint.LowerLegLength);
        Limb(r.RightLeg, pants, blueprint.LowerLegRadius, blueprint.LowerLegLength);

        float handY = (blueprint.LowerArmLength + 2f * blueprint.LowerArmRadius) * 0.5f;
        Meshes.Add(Look(r.LeftArm), "Hand", PrimitiveType.Sphere, skin, new Vector3(0f, handY, 0f), new Vector3(0.78f));
        Meshes.Add(Look(r.RightArm), "Hand", PrimitiveType.Sphere, skin, new Vector3(0f, handY, 0f), new Vector3(0.78f));
        float footY = -(blueprint.LowerLegLength + 2f * blueprint.LowerLegRadius) * 0.5f;
        Meshes.Add(Look(r.LeftLeg), "Shoe", PrimitiveType.Sphere, shoes, new Vector3(0f, footY, 0.15f), new Vector3(0.95f, 0.7f, 1.3f));
        Meshes.Add(Look(r.RightLeg), "Shoe", PrimitiveType.Sphere, shoes, new Vector3(0f, footY, 0.15f), new Vector3(0.95f, 0.7f, 1.3f));
    }

    private static void Limb(RigidBody body, Material material, float radius, float length)
    {
        // The capsule mesh is one unit across and two tall; the collider's middle is length long, plus two caps.
        float height = length + 2f * radius;
        Meshes.Add(Look(body), "Skin", PrimitiveType.Capsule, material, Vector3.Zero, new Vector3(radius * 2.1f, height * 0.5f, radius * 2.1f));
    }

    /// <summary>
    /// The part's visual root: the ragdoll is built at <see cref="ClimberTuning.ClimberScale"/>, so the looks are
    /// made at base size under a child scaled the same way.
    /// </summary>
    private static SceneObject Look(RigidBody part)
    {
        var existing = part.Transform.Find("Look");
        if (existing is not null) return existing.SceneObject;
        var look = part.SceneObject.CreateChild("Look");
        look.Transform.LocalScale = new Vector3(ClimberScale);
        return look;
    }

    private static SceneObject JetpackModel(SceneObject chest, Palette.Outfit o)
    {
        var pack = chest.CreateChild("Jetpack");
        pack.Transform.LocalPosition = new Vector3(0f, 0.2f, -1.05f);
        var metal = Meshes.Lit("Jetpack Metal", Color.FromHex("#D9DEE8"), 0.8f);
        var trim = Meshes.Lit("Jetpack Trim", o.Pack, 0.5f);
        for (int side = -1; side <= 1; side += 2)
        {
            Meshes.Add(pack, side < 0 ? "Tank L" : "Tank R", PrimitiveType.Capsule, metal, new Vector3(side * 0.62f, 0f, 0f), new Vector3(0.8f, 1.0f, 0.8f));
            Meshes.Add(pack, side < 0 ? "Nozzle L" : "Nozzle R", PrimitiveType.Cylinder, trim, new Vector3(side * 0.62f, -1.15f, 0f),
                new Vector3(0.55f, 0.25f, 0.55f));
            Effects.Flame(pack, side < 0 ? "Flame L" : "Flame R", new Vector3(side * 0.62f, -1.45f, 0f));
        }
        Meshes.Add(pack, "Strap", PrimitiveType.Cube, trim, new Vector3(0f, 0.25f, 0.1f), new Vector3(1.5f, 0.35f, 0.3f));
        return pack;
    }
}
