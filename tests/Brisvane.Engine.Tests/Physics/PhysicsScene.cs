/*
 * Builds the static boxes, floors and dynamic balls that the physics tests put into a world.
 * Nothing is stepped here, so callers can still change the result or add hooks before the first
 * step.
 */
using System.Numerics;

namespace Brisvane.Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// No RigidBody is added, which is what makes the box static.
    /// </summary>
    public static BoxCollider StaticBox(World world, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// The position is the centre, so a ball resting on the floor has y equal to its radius.
    /// </summary>
    public static RigidBody Ball(World world, string name, Vector3 position, float radius = 0.5f, float mass = 1f, int layer = 0)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        // Body, mass and collider go in as one batch, which must be closed again.
        world.BeginBatch();
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        obj.AddComponent<SphereCollider>().Radius = radius;
        world.EndBatch();
        return body;
    }

    /// <summary>A thick static floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(World world, float width = 200f) =>
        StaticBox(world, "Floor", new Vector3(0f, -5f, 0f), new Vector3(width, 10f, width));
}
