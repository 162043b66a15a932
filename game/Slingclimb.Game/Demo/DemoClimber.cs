/*
 * Assembles a climber from spheres and capsules under one root object placed at the hips. Part
 * positions are in the root's local units, so the root's scale resizes the whole figure and moving
 * the root carries it along. Build places the body and head, then mirrors eye, arm and leg for the
 * two sides, with Limb working out where each capsule and its end ball go.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Demo;

/// <summary>A capsule climber hanging on the wall: body, head with eyes, arms reaching up to holds, legs braced below.</summary>
public static class DemoClimber
{
    public static SceneObject Build(World world, string name, Vector3 hips, float scale, Color suit, Color skin)
    {
        var root = world.CreateObject(name);
        root.Transform.Position = hips;
        // With a scale of 1.2 the head, at local height 1.38, ends up about 1.66 above the hips.
        root.Transform.LocalScale = new Vector3(scale);
        var t = root.Transform;
        var suitMat = new Material(name + " Suit", suit) { Smoothness = 0.35f };
        var skinMat = new Material(name + " Skin", skin) { Smoothness = 0.25f };
        var glove = new Material(name + " Glove", Color.FromHex("#F7F7F2")) { Smoothness = 0.3f };
        var shoe = new Material(name + " Shoe", Color.FromHex("#2B2D42")) { Smoothness = 0.5f };
        var eye = new Material(name + " Eye", Color.FromHex("#1A1A24")) { Smoothness = 0.9f };

        DemoScene.Shape(world, "Hips", Mesh.Sphere, new Vector3(0f, 0f, 0f), new Vector3(0.62f, 0.5f, 0.5f), suitMat, t);
        DemoScene.Shape(world, "Torso", Mesh.Capsule, new Vector3(0f, 0.55f, 0f), new Vector3(0.66f, 0.42f, 0.52f), suitMat, t);
        var head = DemoScene.Shape(world, "Head", Mesh.Sphere, new Vector3(0f, 1.38f, -0.02f), new Vector3(0.66f), skinMat, t);
        foreach (float side in new[] { -1f, 1f })
        {
            var e = DemoScene.Shape(world, "Eye", Mesh.Sphere, new Vector3(side * 0.14f, 1.44f, -0.3f), new Vector3(0.1f, 0.14f, 0.08f), eye, t);
            e.CastShadows = false;
            // Arms and legs take opposite signs because they start from opposite directions: a
            // positive angle tips an upward limb towards -x but a downward one towards +x. These
            // signs make both spread outwards.
            Limb(world, t, side < 0 ? "LeftArm" : "RightArm", new Vector3(side * 0.3f, 0.88f, 0f), -side * 38f, 0.8f, 0.21f, suitMat, glove, up: true);
            Limb(world, t, side < 0 ? "LeftLeg" : "RightLeg", new Vector3(side * 0.2f, -0.12f, 0f), side * 22f, 0.9f, 0.25f, suitMat, shoe, up: false);
        }
        _ = head;
        return root;
    }

    /// <summary>A capsule from a joint at an angle (degrees from straight up or down), with a ball at its end.</summary>
    private static void Limb(World world, Transform parent, string name, Vector3 joint, float angle, float length, float thickness, Material mat, Material end, bool up)
    {
        var dir = Vector3.Transform(up ? Vector3.UnitY : -Vector3.UnitY, MathUtil.FromEuler(0f, 0f, angle));
        // The centre goes half a length along dir, so one end stays on the joint. For the left
        // arm, joint (-0.3, 0.88), 38 degrees and length 0.8 put the centre near (-0.55, 1.20) and
        // the hand near (-0.79, 1.51).
        var limb = DemoScene.Shape(world, name, Mesh.Capsule, joint + dir * (length * 0.5f), new Vector3(thickness, length * 0.5f, thickness), mat, parent);
        // dir moves the capsule but does not turn it, so the same angle is applied again here.
        limb.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, angle);
        DemoScene.Shape(world, name + " End", Mesh.Sphere, joint + dir * length, new Vector3(thickness * 1.35f), end, parent);
    }
}
